using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Rendering;

/// <summary>The primitive a <see cref="ShapeRenderer"/> draws.</summary>
public enum ShapeKind
{
    /// <summary>A box of <c>size</c> (full extents).</summary>
    Box,
    /// <summary>An ellipsoid whose diameters are <c>size</c>.</summary>
    Sphere,
    /// <summary>An upright cylinder: diameter x/z, height y, centred.</summary>
    Cylinder,
    /// <summary>An upright capsule: diameter x/z, total height y (caps included), centred.</summary>
    Capsule,
    /// <summary>An upright cone: base diameter x/z at the bottom, apex at the top, centred.</summary>
    Cone,
    /// <summary>A flat rectangle in the XZ plane facing +Y: x by z (y is ignored). Seen from both sides.</summary>
    Plane,
    /// <summary>A flat rectangle in the XY plane facing -Z (towards a camera looking along +Z): x by y. Seen from both sides.</summary>
    Quad,
    /// <summary>A ring lying in the XZ plane: outer diameter x/z, tube thickness y.</summary>
    Torus,
    /// <summary>A box of <c>size</c> with softly rounded edges.</summary>
    RoundedBox,
}

/// <summary>
/// What the desktop renderer draws for a scene object: one lit primitive placed by the object's transform.
/// Pure data: the renderer reads it after the frame's LateUpdate; nothing here runs per frame.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind shape = ShapeKind.Box;

    /// <summary>Size in the object's local units (the transform's scale applies on top).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the shape relative to the object's origin, in local units.</summary>
    public Vector3 offset;

    public Color color = Color.White;

    /// <summary>Hidden shapes stay in the hierarchy but are not drawn.</summary>
    public bool visible = true;

    /// <summary>Drawn at full colour without shading: highlights, glows, markers.</summary>
    public bool emissive;

    /// <summary>The shape's own placement: scale by size, then the offset, in the object's local space.</summary>
    public Matrix4x4 LocalShapeMatrix => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset);

    /// <summary>Shape space to world space.</summary>
    public Matrix4x4 WorldMatrix => LocalShapeMatrix * transform.localToWorldMatrix;
}
