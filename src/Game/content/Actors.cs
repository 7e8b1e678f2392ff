/*
 * Builds a simple person from primitive shapes and connects it to an animator-driven pose
 * component. Person creates the hierarchy under a given parent and returns an ActorParts holding
 * the joints and hair variants. Pose then takes those parts and hands the limb and model
 * transforms to a new ActorPose, so Person has to run first. Limbs hang from pivot objects, which
 * lets a pose swing them by rotating the pivot alone.
 */
using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The look of a person made of simple shapes.</summary>
internal sealed record ActorLook(Color Skin, Color Shirt, Color Trousers, Color Hair, Color? Apron = null, bool ChefHat = false);

/// <summary>The limbs of a built person, for posing and for varying the look.</summary>
internal sealed class ActorParts
{
    /// <summary>
    /// Null until Person assigns them, despite the non-nullable types.
    /// </summary>
    public GameObject Model = null!;
    public GameObject Torso = null!, Head = null!;
    public GameObject LeftArm = null!, RightArm = null!, LeftLeg = null!, RightLeg = null!;
    public GameObject CarryPoint = null!;
    /// <summary>
    /// Filled only when Person is called with hairStyles true and the look has no chef hat;
    /// otherwise empty, so check the count before indexing.
    /// </summary>
    public readonly List<GameObject> HairStyles = new();
}

internal static class Actors
{
    /// <summary>A person about 1.6 units tall, facing +z, feet at the origin.</summary>
    public static ActorParts Person(GameObject parent, ActorLook look, bool hairStyles = false)
    {
        var p = new ActorParts();
        var model = p.Model = Build.Child(parent, "Model", Vector3.Zero);
        // The hip height equals the leg length, 0.62, so the foot ends at y = 0. Change both
        // together or the person floats or sinks.
        p.LeftLeg = Limb(model, "Left Leg", new Vector3(-0.12f, 0.62f, 0), new Vector3(0.16f, 0.62f, 0.18f), look.Trousers);
        p.RightLeg = Limb(model, "Right Leg", new Vector3(0.12f, 0.62f, 0), new Vector3(0.16f, 0.62f, 0.18f), look.Trousers);
        // Centred at 0.92 with height 0.62, the torso spans 0.61 to 1.23: it just meets the leg
        // tops at 0.62 and the underside of the head at 1.42 - 0.19 = 1.23.
        p.Torso = Build.Child(model, "Torso", new Vector3(0, 0.92f, 0));
        Build.Shape(p.Torso, ShapeKind.Capsule, new Vector3(0.46f, 0.62f, 0.32f), look.Shirt);
        // The apron's front face lies at z = 0.15 + 0.02 = 0.17, slightly ahead of the torso's
        // 0.16, so it shows over the shirt.
        if (look.Apron is Color apron)
            Build.Box(p.Torso, "Apron", new Vector3(0, -0.08f, 0.15f), new Vector3(0.36f, 0.46f, 0.04f), apron);
        p.LeftArm = Limb(model, "Left Arm", new Vector3(-0.3f, 1.18f, 0), new Vector3(0.12f, 0.5f, 0.12f), look.Shirt);
        p.RightArm = Limb(model, "Right Arm", new Vector3(0.3f, 1.18f, 0), new Vector3(0.12f, 0.5f, 0.12f), look.Shirt);
        // Parented to the arm pivot at the arm's full length, so the hand follows the swing.
        Build.Sphere(p.LeftArm, "Hand", new Vector3(0, -0.5f, 0), new Vector3(0.12f, 0.12f, 0.12f), look.Skin);
        Build.Sphere(p.RightArm, "Hand", new Vector3(0, -0.5f, 0), new Vector3(0.12f, 0.12f, 0.12f), look.Skin);
        p.Head = Build.Child(model, "Head", new Vector3(0, 1.42f, 0));
        Build.Shape(p.Head, ShapeKind.Sphere, new Vector3(0.36f, 0.38f, 0.36f), look.Skin);
        Build.Sphere(p.Head, "Eye L", new Vector3(-0.07f, 0.03f, 0.16f), new Vector3(0.05f, 0.06f, 0.03f), Color.Hex(0x2B211C));
        Build.Sphere(p.Head, "Eye R", new Vector3(0.07f, 0.03f, 0.16f), new Vector3(0.05f, 0.06f, 0.03f), Color.Hex(0x2B211C));
        // A chef hat takes precedence over hairStyles and replaces the hair entirely.
        if (look.ChefHat)
        {
            Build.Cylinder(p.Head, "Hat Band", new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.1f, 0.36f), Color.White);
            Build.Sphere(p.Head, "Hat Top", new Vector3(0, 0.34f, 0), new Vector3(0.42f, 0.26f, 0.42f), Color.White);
        }
        else if (hairStyles)
        {
            // The list order is short, bun, long, cap, and callers that index it depend on that.
            // All four occupy the same head and none is hidden here, so the caller has to choose
            // which to show.
            p.HairStyles.Add(Build.Sphere(p.Head, "Hair Short", new Vector3(0, 0.09f, -0.02f), new Vector3(0.38f, 0.26f, 0.38f), look.Hair));
            var bun = Build.Child(p.Head, "Hair Bun", Vector3.Zero);
            Build.Sphere(bun, "Cap", new Vector3(0, 0.09f, -0.02f), new Vector3(0.38f, 0.26f, 0.38f), look.Hair);
            Build.Sphere(bun, "Bun", new Vector3(0, 0.24f, -0.12f), new Vector3(0.18f, 0.18f, 0.18f), look.Hair);
            var longHair = Build.Child(p.Head, "Hair Long", Vector3.Zero);
            Build.Sphere(longHair, "Cap", new Vector3(0, 0.08f, -0.03f), new Vector3(0.4f, 0.28f, 0.4f), look.Hair);
            Build.Box(longHair, "Back", new Vector3(0, -0.12f, -0.13f), new Vector3(0.36f, 0.36f, 0.12f), look.Hair);
            // The cap counts as a hair style but takes the shirt colour, so recolouring hair must
            // not treat every entry alike.
            var cap = Build.Child(p.Head, "Cap", Vector3.Zero);
            Build.Sphere(cap, "Crown", new Vector3(0, 0.1f, 0), new Vector3(0.38f, 0.22f, 0.38f), look.Shirt);
            Build.Box(cap, "Peak", new Vector3(0, 0.06f, 0.2f), new Vector3(0.26f, 0.03f, 0.16f), look.Shirt);
            p.HairStyles.Add(bun);
            p.HairStyles.Add(longHair);
            p.HairStyles.Add(cap);
        }
        else
        {
            Build.Sphere(p.Head, "Hair", new Vector3(0, 0.09f, -0.02f), new Vector3(0.38f, 0.26f, 0.38f), look.Hair);
        }
        // Attached to the parent rather than the model, so movement applied to the model alone
        // does not shift a carried item.
        p.CarryPoint = Build.Child(parent, "Carry Point", new Vector3(0, 1.0f, 0.42f));
        return p;
    }

    /// <summary>
    /// Returns the joint, not the visible shape. The segment hangs half its length below, putting
    /// its top at the joint: an arm of 0.5 is centred at -0.25 and ends at -0.5.
    /// </summary>
    private static GameObject Limb(GameObject model, string name, Vector3 shoulder, Vector3 size, Color color)
    {
        var pivot = Build.Child(model, name, shoulder);
        Build.Part(pivot, "Segment", ShapeKind.Capsule, new Vector3(0, -size.Y / 2f, 0), size, color);
        return pivot;
    }

    /// <summary>Poses a built person from its animator's walk and carry parameters.</summary>
    public static ActorPose Pose(GameObject go, ActorParts parts, Animator animator, string[] walk, string[] carry)
    {
        // Each call adds another component, so call this once per person.
        var pose = go.AddComponent<ActorPose>();
        pose.animator = animator;
        pose.leftArm = parts.LeftArm.transform;
        pose.rightArm = parts.RightArm.transform;
        pose.leftLeg = parts.LeftLeg.transform;
        pose.rightLeg = parts.RightLeg.transform;
        pose.model = parts.Model.transform;
        pose.walkParameters.AddRange(walk);
        pose.carryParameters.AddRange(carry);
        return pose;
    }
}
