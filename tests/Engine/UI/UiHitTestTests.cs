using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

/// <summary>Hit tests pass over canvases whose graphics lie elsewhere; what they find must not change by it.</summary>
public class UiHitTestTests
{
    private sealed class Scene2
    {
        public Image Back = null!, Diamond = null!, Corner = null!;
        public RectTransform DiamondBox = null!;
    }

    private static Scene2 Build(TestHost t)
    {
        var r = new Scene2();
        t.LoadScene(s =>
        {
            var back = OverlayCanvas(s, "Back", 0);
            r.Back = ImageBox(s, back.transform, "Floor", 0, 0, 540, 960);
            var front = OverlayCanvas(s, "Front", 1);
            // A 100 x 100 square turned 45 degrees about its centre (270, 480): a diamond reaching 70.7 each way.
            r.Diamond = ImageBox(s, front.transform, "Diamond", 220, 430, 100, 100);
            r.DiamondBox = (RectTransform)r.Diamond.transform;
            r.DiamondBox.pivot = new Vector2(0.5f, 0.5f);
            r.DiamondBox.anchoredPosition = new Vector2(270, 480);
            r.DiamondBox.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            var top = OverlayCanvas(s, "Top", 2);
            r.Corner = ImageBox(s, top.transform, "Corner", 0, 0, 40, 40);
        });
        t.RunFrames(1);
        return r;
    }

    [Theory]
    [InlineData(270, 480, "Diamond")]   // the centre
    [InlineData(270, 412, "Diamond")]   // near a tip
    [InlineData(338, 480, "Diamond")]   // near the other tip
    [InlineData(215, 425, "Floor")]     // inside the diamond's box, outside the diamond
    [InlineData(0, 0, "Corner")]        // on the screen's corner
    [InlineData(40, 40, "Corner")]      // on the small box's far corner
    [InlineData(41, 20, "Floor")]
    [InlineData(540, 960, "Floor")]
    [InlineData(600, 480, null)]        // off the screen
    [InlineData(-1, 480, null)]
    public void The_topmost_graphic_under_the_point_is_hit(float x, float y, string? expected)
    {
        using var t = new TestHost();
        Build(t);
        Assert.Equal(expected, t.Host.UI.Raycast(new Vector2(x, y)).gameObject?.name);
    }

    [Fact]
    public void A_graphic_moved_or_switched_off_is_hit_where_it_is_now()
    {
        using var t = new TestHost();
        var r = Build(t);
        var away = new Vector2(100, 800);
        Assert.Equal("Floor", t.Host.UI.Raycast(away).gameObject?.name);
        r.DiamondBox.anchoredPosition = away;
        t.RunFrames(1);
        Assert.Equal("Diamond", t.Host.UI.Raycast(away).gameObject?.name);
        Assert.Equal("Floor", t.Host.UI.Raycast(new Vector2(270, 480)).gameObject?.name);
        r.Diamond.raycastTarget = false;
        Assert.Equal("Floor", t.Host.UI.Raycast(away).gameObject?.name);
        r.Diamond.raycastTarget = true;
        r.Diamond.enabled = false;
        t.RunFrames(1);
        Assert.Equal("Floor", t.Host.UI.Raycast(away).gameObject?.name);
    }
}
