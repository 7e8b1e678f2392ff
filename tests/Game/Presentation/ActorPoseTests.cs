/*
 * Builds a waiter with bare limb transforms and checks that ActorPose turns the animator's
 * parameters into limb rotations. The pose runs for five frames before any parameter is written,
 * then walking and carrying are switched on and off while only the local rotations of the limbs
 * are read.
 */
using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Presentation;

public class ActorPoseTests
{
    /// <summary>
    /// Angle about X in radians, from a quaternion holding sin(a/2) in X and cos(a/2) in W. It
    /// holds only for a limb turned about X alone.
    /// </summary>
    private static float Pitch(Transform limb) => 2f * MathF.Atan2(limb.localRotation.X, limb.localRotation.W);

    // The animator's parameters come into being as the actor's code first writes them, often after the pose has
    // run for a while: the pose follows them whenever they appear and whatever they are set to.
    [Fact]
    public void The_pose_follows_parameters_written_after_it_started()
    {
        using var t = new TestHost();
        Animator animator = null!;
        ActorPose pose = null!;
        t.LoadScene(s =>
        {
            var actor = s.CreateObject("Waiter");
            animator = actor.AddComponent<Animator>();
            var model = actor.CreateChild("Model");
            pose = actor.AddComponent<ActorPose>();
            pose.animator = animator;
            pose.model = model.transform;
            pose.leftLeg = model.CreateChild("Left Leg").transform;
            pose.rightLeg = model.CreateChild("Right Leg").transform;
            pose.leftArm = model.CreateChild("Left Arm").transform;
            pose.rightArm = model.CreateChild("Right Arm").transform;
            pose.walkParameters.Add("EmployeeWalk");
            pose.carryParameters.Add("EmployeeCarry");
        });
        t.RunFrames(5);
        Assert.Equal(0f, Pitch(pose.leftLeg!), 4);
        Assert.Equal(0f, Pitch(pose.leftArm!), 4);

        animator.SetFloat("WalkSpeed", 2f);
        animator.SetBool("EmployeeWalk", true);
        t.RunFrames(5);
        Assert.NotEqual(0f, Pitch(pose.leftLeg!), 3);
        // The legs swing as mirror images, so their angles cancel out at any point of the stride.
        Assert.Equal(-Pitch(pose.leftLeg!), Pitch(pose.rightLeg!), 4);

        animator.SetBool("EmployeeCarry", true);
        animator.SetBool("EmployeeWalk", false);
        // One frame is enough: the pose takes its new angles without blending.
        t.RunFrames(1);
        Assert.Equal(0f, Pitch(pose.leftLeg!), 4);
        Assert.Equal(-1.35f, Pitch(pose.leftArm!), 3);
        Assert.Equal(-1.35f, Pitch(pose.rightArm!), 3);

        animator.SetBool("EmployeeCarry", false);
        t.RunFrames(1);
        Assert.Equal(0f, Pitch(pose.leftArm!), 4);
    }
}
