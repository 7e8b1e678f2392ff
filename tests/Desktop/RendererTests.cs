using System.Numerics;
using BistroBloom.Desktop;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Raylib_cs;
using Xunit;
using Color = BistroBloom.Engine.Rendering.Color;
using Camera = BistroBloom.Engine.Rendering.Camera;
using Image = BistroBloom.Engine.UI.Image;

namespace BistroBloom.Tests.Desktop;

/// <summary>
/// The renderer in a real window: a small scene and UI drawn once, then read back pixel by pixel. The window is
/// opened by a child process (<see cref="NativeCheck"/>), so it needs a display and skips without one.
/// </summary>
public sealed class RendererTests
{
    private static readonly Color Background = new(20, 30, 40);
    private static readonly Color Red = new(220, 40, 40);
    private static readonly Color Gold = new(255, 196, 61);
    private static readonly Color Green = new(60, 200, 90);
    private static readonly Color Blue = new(40, 90, 230);

    private static RectTransform Place(GameObject go, Vector2 topLeft, Vector2 size)
    {
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = topLeft;
        rt.sizeDelta = size;
        return rt;
    }

    private static void BuildScene(Scene s)
    {
        var cam = s.CreateObject("Camera");
        cam.transform.position = new Vector3(0, 5, -10);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().backgroundColor = Background;
        var sun = s.CreateObject("Sun");
        sun.transform.LookAt(new Vector3(0.2f, -1f, 0.3f));
        sun.AddComponent<DirectionalLight>();

        var marker = s.CreateObject("Marker");
        marker.transform.position = new Vector3(2.5f, 0, 0);
        var m = marker.AddComponent<ShapeRenderer>();
        m.color = Red;
        m.emissive = true;
        var box = s.CreateObject("Box");
        box.transform.position = new Vector3(-2.5f, 0, 0);
        var b = box.AddComponent<ShapeRenderer>();
        b.size = new Vector3(2f);
        b.color = new Color(230, 230, 230);
        var hidden = s.CreateObject("Hidden");
        hidden.transform.position = new Vector3(0, 0, 0);
        var h = hidden.AddComponent<ShapeRenderer>();
        h.color = Red;
        h.emissive = true;
        h.visible = false;

        var canvas = s.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var coin = s.CreateUIObject("Coin", canvas.transform);
        Place(coin, new Vector2(10, 10), new Vector2(60, 60));
        coin.AddComponent<Image>().sprite = new Sprite("coin", SpriteShape.Coin, Gold);
        var bar = s.CreateUIObject("Bar", canvas.transform);
        Place(bar, new Vector2(10, 100), new Vector2(100, 20));
        var fill = bar.AddComponent<Image>();
        fill.color = Green;
        fill.type = ImageType.Filled;
        fill.fillAmount = 0.5f;
        var mask = s.CreateUIObject("Mask", canvas.transform);
        Place(mask, new Vector2(10, 140), new Vector2(100, 40));
        mask.AddComponent<RectMask2D>();
        var inside = s.CreateUIObject("Inside", mask.transform);
        Place(inside, new Vector2(80, 0), new Vector2(100, 40));
        inside.AddComponent<Image>().color = Blue;
        // A dark plate under the label, so that only the letters are bright there.
        var plate = s.CreateUIObject("Plate", canvas.transform);
        Place(plate, new Vector2(10, 400), new Vector2(300, 50));
        plate.AddComponent<Image>().color = new Color(10, 10, 10);
        var label = s.CreateUIObject("Label", plate.transform);
        Place(label, Vector2.Zero, new Vector2(300, 50));
        var text = label.AddComponent<Text>();
        text.text = "Hello";
        text.fontSize = 32;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;
    }

    [SkippableFact]
    public void Scene_lands_where_the_camera_projects_it_and_the_ui_is_drawn_on_top_as_laid_out()
    {
        NativeCheck.RequireDisplay();
        NativeCheck.Run(DrawOnceAndReadBack);
    }

    // In the child process.
    private static void DrawOnceAndReadBack() => InWindow(BuildScene, (t, renderer, screen) =>
    {
        var host = t.Host;
        t.RunFrames(1);

        // Drawn at once, every shape is drawn as moving; after a few seconds the still ones come from merged meshes.
        // Both pictures must show the same scene.
        var first = DrawAndRead(host, renderer, screen);
        for (int i = 0; i < ShapeBatcher.SettleFrames + ShapeBatcher.BakeEvery + 2; i++)
        {
            t.RunFrames(1);
            Raylib.BeginDrawing();
            renderer.Draw(host, screen);
            Raylib.EndDrawing();
        }
        var settled = DrawAndRead(host, renderer, screen);
        try
        {
            foreach (var shot in new[] { first, settled }) CheckPicture(host, screen, new Pixels(shot));
            Assert.True(new Pixels(first).MeanDifference(new Pixels(settled)) < 2f, "the merged meshes draw a different picture");
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(settled);
        }
    });

    /// <summary>Opens a window, makes a host and a renderer for it, loads the scene and runs the check (in the child process).</summary>
    private static void InWindow(Action<Scene> build, Action<TestHost, FrameRenderer, Vector2> check)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 480, "renderer test");
        try
        {
            using var t = new TestHost();
            var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            t.Host.Input.ScreenSize = screen;
            using var renderer = new FrameRenderer();
            renderer.Attach(t.Host);
            t.LoadScene(build);
            check(t, renderer, screen);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void The_rooms_kept_picture_shows_what_drawing_it_every_frame_shows_with_the_moving_shapes_shadows_on_it()
    {
        NativeCheck.RequireDisplay();
        NativeCheck.Run(DrawOverRoomPictureAndCompare);
    }

    private static readonly Vector3 MoverAt = new(0.5f, 1.2f, 0f);

    private static void BuildRoom(Scene s)
    {
        var cam = s.CreateObject("Camera");
        cam.transform.position = new Vector3(0, 8, -6);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().backgroundColor = Background;
        var sun = s.CreateObject("Sun");
        sun.transform.LookAt(new Vector3(0f, -1f, -0.5f));
        sun.AddComponent<DirectionalLight>();
        var floor = s.CreateObject("Floor");
        floor.transform.position = new Vector3(0, -0.25f, 0);
        var f = floor.AddComponent<ShapeRenderer>();
        f.size = new Vector3(8f, 0.5f, 8f);
        f.color = new Color(200, 190, 170);
        var post = s.CreateObject("Post");
        post.transform.position = new Vector3(-2f, 0.75f, 1f);
        var p = post.AddComponent<ShapeRenderer>();
        p.size = new Vector3(0.6f, 1.5f, 0.6f);
        p.color = Red;
        var mover = s.CreateObject("Mover");
        mover.transform.position = MoverAt;
        var m = mover.AddComponent<ShapeRenderer>();
        m.size = new Vector3(1f);
        m.color = Blue;
    }

    // In the child process.
    private static void DrawOverRoomPictureAndCompare() => InWindow(BuildRoom, (t, renderer, screen) =>
    {
        var host = t.Host;
        var mover = host.Scenes.ActiveScene!.Find("Mover")!;
        // The floor and the post keep still long enough to make the room; the box keeps moving a hair.
        int frames = SceneRenderer.RoomChunkFrames + ShapeBatcher.SettleFrames + ShapeBatcher.BakeEvery + SceneRenderer.RoomRefreshFrames + 10;
        void Step(int count)
        {
            for (int i = 0; i < count; i++)
            {
                mover.transform.position = MoverAt + new Vector3(i % 2 * 0.001f, 0, 0);
                t.RunFrames(1);
                Raylib.BeginDrawing();
                renderer.Draw(host, screen);
                Raylib.EndDrawing();
            }
        }
        Step(frames);
        // While only the box moves, the room's picture is kept, not drawn again.
        int drawn = renderer.Scene.RoomImagesDrawn;
        Step(30);
        Assert.True(drawn > 0, "the room's picture was never drawn");
        Assert.Equal(drawn, renderer.Scene.RoomImagesDrawn);
        var kept = DrawAndRead(host, renderer, screen);
        Assert.True(renderer.Scene.DrewOverRoomImage, "the room's picture was not in use");
        renderer.Scene.UseRoomImage = false;
        var whole = DrawAndRead(host, renderer, screen);
        try
        {
            var a = new Pixels(kept);
            var b = new Pixels(whole);
            Assert.True(a.MeanDifference(b) < 1.5f, $"the pictures differ by {a.MeanDifference(b):F2} per channel");
            // The box's shadow lies on the floor in front of it (the sun shines down towards the camera) in both.
            var cam = Camera.MainOf(host)!;
            var shade = cam.WorldToScreenPoint(new Vector3(MoverAt.X, 0f, MoverAt.Z - 1.1f));
            var open = cam.WorldToScreenPoint(new Vector3(2.5f, 0f, -2.5f));
            foreach (var px in new[] { a, b })
                Assert.True(px.Luma((int)shade.X, (int)shade.Y) < px.Luma((int)open.X, (int)open.Y) - 20,
                    $"no shadow under the moving box: {px.Luma((int)shade.X, (int)shade.Y)} against {px.Luma((int)open.X, (int)open.Y)} in the open");
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
        }
    });

    private static Raylib_cs.Image DrawAndRead(BistroBloom.Engine.GameHost host, FrameRenderer renderer, Vector2 screen)
    {
        Raylib.BeginDrawing();
        renderer.Draw(host, screen);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return shot;
    }

    private static void CheckPicture(BistroBloom.Engine.GameHost host, Vector2 screen, Pixels px)
    {
        var cam = Camera.MainOf(host)!;

        // The marker is where the camera's own projection says, and not at its mirror image.
        var p = cam.WorldToScreenPoint(new Vector3(2.5f, 0, 0));
        Assert.True(px.Near((int)p.X, (int)p.Y, Red, 10), $"marker expected at {p}, found {px.At((int)p.X, (int)p.Y)}");
        Assert.False(px.Near((int)(screen.X - p.X), (int)p.Y, Red, 40), "the picture is mirrored");
        // A click on what is drawn there picks the marker: the pointer ray goes through it.
        var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        var nearest = ray.origin + ray.direction * Vector3.Dot(new Vector3(2.5f, 0, 0) - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(nearest, new Vector3(2.5f, 0, 0)) < 0.05f, $"the ray through the marker's pixel passes {nearest}");
        // The camera shows +x on the right.
        Assert.True(p.X > screen.X / 2, "world +x is drawn on the left");
        // Hidden shapes are not drawn.
        var c = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.False(px.Near((int)c.X, (int)c.Y, Red, 40), "a hidden shape was drawn");

        // The lit box is shaded: its top (towards the sun) is brighter than its front.
        var top = cam.WorldToScreenPoint(new Vector3(-2.5f, 1f, 0.3f));
        var front = cam.WorldToScreenPoint(new Vector3(-2.5f, -0.3f, -1f));
        float lTop = px.Luma((int)top.X, (int)top.Y), lFront = px.Luma((int)front.X, (int)front.Y);
        Assert.True(lTop > lFront + 15, $"top {lTop} vs front {lFront}");
        Assert.True(lFront > 60, "the side away from the sun is still lit by the ambient light");

        // Background: the camera's colour (with a faint gradient).
        Assert.True(px.Near((int)screen.X - 5, (int)screen.Y / 2, Background, 25), $"background {px.At((int)screen.X - 5, (int)screen.Y / 2)}");

        // The coin icon is mostly gold.
        Assert.True(px.Share(10, 10, 60, 60, Gold, 40) > 0.4f, "coin not drawn");
        // Half a bar: its left half filled, its right half empty.
        Assert.True(px.Near(30, 110, Green, 10));
        Assert.False(px.Near(90, 110, Green, 60), "fill drawn past its amount");
        // The mask cuts the child at its edge.
        Assert.True(px.Near(100, 160, Blue, 10));
        Assert.False(px.Near(150, 160, Blue, 80), "drawn outside its mask");

        // The text is centred in its box as measured: the ink's middle is the box's middle.
        var (inkMin, inkMax, count) = px.InkSpan(10, 400, 300, 50);
        Assert.True(count > 30, "no text drawn");
        float middle = (inkMin + inkMax) / 2f;
        Assert.InRange(middle, 160f - 4f, 160f + 4f);
        Assert.InRange(inkMax - inkMin, 50, 110);
    }

    private readonly struct Pixels
    {
        private readonly Raylib_cs.Image _image;
        public Pixels(Raylib_cs.Image image) => _image = image;

        public Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(_image, Math.Clamp(x, 0, _image.Width - 1), Math.Clamp(y, 0, _image.Height - 1));

        public bool Near(int x, int y, Color want, int tolerance)
        {
            var c = At(x, y);
            return Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;
        }

        /// <summary>Mean difference per channel over the whole picture (0 to 255).</summary>
        public float MeanDifference(Pixels other)
        {
            long sum = 0;
            for (int y = 0; y < _image.Height; y += 2)
                for (int x = 0; x < _image.Width; x += 2)
                {
                    var a = At(x, y);
                    var b = other.At(x, y);
                    sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                }
            return sum / (3f * ((_image.Height + 1) / 2) * ((_image.Width + 1) / 2));
        }

        public float Luma(int x, int y)
        {
            var c = At(x, y);
            return 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        }

        public float Share(int x0, int y0, int w, int h, Color want, int tolerance)
        {
            int hits = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (Near(x, y, want, tolerance)) hits++;
            return hits / (float)(w * h);
        }

        /// <summary>Horizontal extent of bright (text) pixels in a box.</summary>
        public (int Min, int Max, int Count) InkSpan(int x0, int y0, int w, int h)
        {
            int min = int.MaxValue, max = int.MinValue, count = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = At(x, y);
                    if (c.R > 200 && c.G > 200 && c.B > 200)
                    {
                        min = Math.Min(min, x);
                        max = Math.Max(max, x);
                        count++;
                    }
                }
            return (min, max, count);
        }
    }
}
