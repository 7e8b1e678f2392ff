/*
 * Creates scene objects and gives them primitive shapes. Object makes one in the scene and Child
 * one under a parent; Part joins Child and Shape, and the box, cylinder and sphere helpers are
 * Part with the kind filled in. Positions are local to the parent. A size goes to the renderer and
 * not to the transform's scale, so objects hung under a shape are not stretched by it.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Content;

/// <summary>Small helpers the scene definitions use to lay out objects and their shapes in a few lines.</summary>
internal static class Build
{
    public static GameObject Object(Scene scene, string name, Vector3 position, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>Adds a shape to an object (an object may carry one shape; use children for more).</summary>
    public static ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
        r.offset = offset;
        return r;
    }

    /// <summary>A child object that is only a shape.</summary>
    public static GameObject Part(GameObject parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Color color)
    {
        // The child is what gets returned, not its renderer; a caller that needs the renderer
        // fetches it from the child, as the guest's mouth does.
        var go = Child(parent, name, localPosition);
        Shape(go, kind, size, color);
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 localPosition, Vector3 size, Color color) =>
        Part(parent, name, ShapeKind.Box, localPosition, size, color);

    public static GameObject RoundedBox(GameObject parent, string name, Vector3 localPosition, Vector3 size, Color color) =>
        Part(parent, name, ShapeKind.RoundedBox, localPosition, size, color);

    public static GameObject Cylinder(GameObject parent, string name, Vector3 localPosition, Vector3 size, Color color) =>
        Part(parent, name, ShapeKind.Cylinder, localPosition, size, color);

    public static GameObject Sphere(GameObject parent, string name, Vector3 localPosition, Vector3 size, Color color) =>
        Part(parent, name, ShapeKind.Sphere, localPosition, size, color);

    /// <summary>
    /// Sets the rotation about the vertical axis instead of adding to it: calling this twice with
    /// 90 leaves the object at 90 degrees, and an earlier tilt is lost.
    /// </summary>
    public static void Rotate(GameObject go, float yawDegrees) =>
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
}
