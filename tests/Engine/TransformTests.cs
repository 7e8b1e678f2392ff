/*
 * Checks two answers that depend on the state of the hierarchy: the world values of a Transform
 * and the choice of main camera. For transforms, the Fresh helpers recompute each value
 * recursively from local values alone, and AssertFresh compares them with what the properties
 * return. Every such read can also fill the caches, so each AssertFresh sets up the stale values
 * that the next change must clear. The camera test asks again after each change, without running a
 * frame in between.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine;

/// <summary>
/// World values are kept between reads; these tests change the chain in every way there is and compare what the
/// transforms answer, bit for bit, with the values computed afresh from the local ones.
/// </summary>
public class TransformTests
{
    // The world values straight from the definition: scale, rotation, translation, then the parent's, recursively.
    private static Matrix4x4 FreshMatrix(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the step applied first stands
        // first and the parent's matrix goes on the right. Another order would give another
        // result.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? m : m * FreshMatrix(t.parent);
    }

    /// <summary>
    /// Quaternions compose the other way round: in parent * local, the local rotation is applied
    /// first. Normalizing at every level is part of the expected result, since the comparison
    /// allows no tolerance.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.parent is null ? t.localRotation : Quaternion.Normalize(FreshRotation(t.parent) * t.localRotation);

    /// <summary>
    /// Multiplied axis by axis without regard to rotation, so this is not always the scale
    /// contained in the matrix.
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.parent is null ? t.localScale : t.localScale * FreshScale(t.parent);

    /// <summary>
    /// Goes through the parent's matrix instead of reading the translation from the object's own,
    /// because the two routes may round differently.
    /// </summary>
    private static Vector3 FreshPosition(Transform t) =>
        t.parent is null ? t.localPosition : Vector3.Transform(t.localPosition, FreshMatrix(t.parent));

    private static void AssertFresh(params Transform[] all)
    {
        foreach (var t in all)
        {
            Assert.Equal(FreshMatrix(t), t.localToWorldMatrix);
            Assert.Equal(FreshPosition(t), t.position);
            Assert.Equal(FreshRotation(t), t.rotation);
            Assert.Equal(FreshScale(t), t.lossyScale);
        }
    }

    [Fact]
    public void World_values_follow_every_change_up_the_chain()
    {
        using var t = new TestHost();
        Transform a = null!, b = null!, c = null!, d = null!, other = null!;
        t.LoadScene(s =>
        {
            a = s.CreateObject("A").transform;
            b = s.CreateObject("B", a).transform;
            c = s.CreateObject("C", b).transform;
            d = s.CreateObject("D", c).transform;
            other = s.CreateObject("Other").transform;
        });
        a.localPosition = new Vector3(1, 2, 3);
        b.localEulerAngles = new Vector3(0, 90, 0);
        c.localScale = new Vector3(2, 1, 0.5f);
        d.localPosition = new Vector3(0, 0, 1);
        other.position = new Vector3(-4, 0, 7);
        AssertFresh(a, b, c, d, other); // read once: the caches are filled

        a.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, -0.2f);
        // Only a was changed, yet b, c and d must all drop their kept values.
        AssertFresh(a, b, c, d);
        b.localScale = new Vector3(3, 3, 3);
        AssertFresh(b, c, d);
        // Setting a world value makes the transform work out a local one. The check compares the
        // world values with that local one; it does not ask for exactly (5, 5, 5).
        c.position = new Vector3(5, 5, 5);
        AssertFresh(c, d);
        d.rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        AssertFresh(d);
        b.eulerAngles = new Vector3(10, 20, 30);
        AssertFresh(a, b, c, d);

        // Moved under another parent, keeping the world place, and without keeping it.
        c.SetParent(other, worldPositionStays: true);
        AssertFresh(a, b, c, d, other);
        // This move must reach c and d through their new parent.
        other.localPosition += new Vector3(1, 0, 0);
        AssertFresh(c, d);
        c.SetParent(a, worldPositionStays: false);
        AssertFresh(a, c, d);
        a.localPosition = Vector3.Zero;
        AssertFresh(c, d);
        d.SetParent(null);
        // d is a root by now, so scaling its former ancestor must leave it alone.
        a.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        AssertFresh(a, c, d);

        // Writing the same value again changes nothing; -0 is another value.
        var before = c.localToWorldMatrix;
        c.localPosition = c.localPosition;
        Assert.Equal(before, c.localToWorldMatrix);
        // In C#, -0f == 0f is true, so a plain equality test before storing would take this for no
        // change.
        a.localPosition = new Vector3(-0f, 0f, 0f);
        AssertFresh(a, c);
    }

    [Fact]
    public void A_destroyed_child_still_answers_from_its_old_parent_as_it_is_now()
    {
        using var t = new TestHost();
        Transform parent = null!, child = null!, grandchild = null!;
        t.LoadScene(s =>
        {
            parent = s.CreateObject("Parent").transform;
            child = s.CreateObject("Child", parent).transform;
            grandchild = s.CreateObject("Grandchild", child).transform;
        });
        child.localPosition = new Vector3(0, 1, 0);
        grandchild.localPosition = new Vector3(0, 0, 2);
        // Fills the caches before the destruction, so an outdated value would be noticed below.
        AssertFresh(child, grandchild);

        t.Host.Destroy(child.gameObject);
        // The frame lets the destruction finish and take the child off its parent's list.
        t.RunFrames(1);
        Assert.DoesNotContain(child, parent.Children);

        // The parent no longer lists it, so a move of the parent cannot reach it through the child lists.
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        // The child keeps its local position (0, 1, 0), and a turn about the y axis does not move
        // that point, so it should now answer (10, 1, 0).
        AssertFresh(child, grandchild);
    }

    [Fact]
    public void The_main_camera_follows_enabling_activation_destruction_and_order()
    {
        using var t = new TestHost();
        GameObject first = null!, second = null!, rig = null!;
        t.LoadScene(s =>
        {
            rig = s.CreateObject("Rig");
            first = s.CreateObject("First", rig.transform);
            first.AddComponent<Camera>();
            second = s.CreateObject("Second");
            second.AddComponent<Camera>();
        });
        var firstCam = first.GetComponent<Camera>()!;
        var secondCam = second.GetComponent<Camera>()!;
        // The first usable camera in hierarchy order wins, and First, below Rig, comes before
        // Second.
        Assert.Same(firstCam, Camera.MainOf(t.Host));

        firstCam.enabled = false;
        Assert.Same(secondCam, Camera.MainOf(t.Host));
        firstCam.enabled = true;
        Assert.Same(firstCam, Camera.MainOf(t.Host));

        // First stays active itself; its camera drops out only because its parent is inactive.
        rig.SetActive(false);
        Assert.Same(secondCam, Camera.MainOf(t.Host));
        rig.SetActive(true);
        Assert.Same(firstCam, Camera.MainOf(t.Host));

        second.transform.SetAsFirstSibling();
        Assert.Same(secondCam, Camera.MainOf(t.Host));

        // Destroys the component only. No frame runs before the next line, so the camera must drop
        // out at once.
        t.Host.Destroy(secondCam);
        Assert.Same(firstCam, Camera.MainOf(t.Host));

        var third = t.Host.CreateObject("Third");
        // Moved to the front before it has a camera, so adding the component alone must change the
        // answer.
        third.transform.SetAsFirstSibling();
        var thirdCam = third.AddComponent<Camera>();
        Assert.Same(thirdCam, Camera.MainOf(t.Host));

        t.Host.Destroy(third);
        t.Host.Destroy(first);
        // Second lost its camera earlier, so no camera is left now.
        Assert.Null(Camera.MainOf(t.Host));
    }
}
