using System.Numerics;
using BistroBloom.Desktop;
using BistroBloom.Tests.Support;
using Raylib_cs;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>
/// The UI's shapes smooth their own edges: drawn white on black in a real window and read back, each covers as much
/// as its true area (the fading edge sits across the outline, not beside it), and the pixels its edge cuts are
/// partly covered instead of all or nothing. Runs in a child process (<see cref="NativeCheck"/>).
/// </summary>
public sealed class Draw2DTests
{
    [SkippableFact]
    public void Shapes_cover_their_true_area_with_partly_covered_pixels_along_their_edges()
    {
        NativeCheck.RequireDisplay();
        NativeCheck.Run(DrawEachAndMeasure);
    }

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    // In the child process.
    private static void DrawEachAndMeasure()
    {
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var a = new Vector2(30.5f, 170.2f);
        var b = new Vector2(170.3f, 150.8f);
        var c = new Vector2(90.1f, 30.4f);
        float lineLength = Vector2.Distance(new Vector2(40.2f, 60.7f), new Vector2(160.5f, 140.1f));
        // Name, how it is drawn, its true area, the length of its outline.
        var cases = new (string Name, Action Draw, float Area, float Outline)[]
        {
            ("circle", () => Draw2D.Circle(new Vector2(100.4f, 100.3f), 30.3f, white), MathF.PI * 30.3f * 30.3f, MathF.Tau * 30.3f),
            ("rounded rectangle", () => Draw2D.RoundedRect(40.3f, 50.6f, 120f, 70f, 20f, white), 120f * 70f - (4f - MathF.PI) * 400f, 2f * (120f + 70f) - (8f - MathF.Tau) * 20f),
            ("line", () => Draw2D.Line(new Vector2(40.2f, 60.7f), new Vector2(160.5f, 140.1f), 12f, white), lineLength * 12f + MathF.PI * 36f, 2f * lineLength + MathF.Tau * 6f),
            ("triangle", () => Draw2D.Triangle(a, b, c, white), TriangleArea(a, b, c), Vector2.Distance(a, b) + Vector2.Distance(b, c) + Vector2.Distance(c, a)),
            ("ring", () => Draw2D.Ring(new Vector2(100.5f, 100.2f), 40.3f, 60.2f, white), MathF.PI * (60.2f * 60.2f - 40.3f * 40.3f), MathF.Tau * (60.2f + 40.3f)),
            ("half disc", () => Draw2D.EllipseSector(new Vector2(100.3f, 100.6f), 50.2f, 50.2f, 0f, MathF.PI, white), MathF.PI * 50.2f * 50.2f / 2f, MathF.PI * 50.2f + 100.4f),
        };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 200, "draw2d test");
        var failures = new List<string>();
        try
        {
            foreach (var (name, draw, area, outline) in cases)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                Rlgl.DisableBackfaceCulling();
                draw();
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                float covered = 0f;
                int partial = 0;
                for (int y = 0; y < shot.Height; y++)
                    for (int x = 0; x < shot.Width; x++)
                    {
                        float v = Raylib.GetImageColor(shot, x, y).R / 255f;
                        covered += v;
                        if (v > 0.1f && v < 0.9f) partial++;
                    }
                Raylib.UnloadImage(shot);
                // The outlines of round shapes are polygons of many sides: a little short of the true area.
                if (MathF.Abs(covered - area) > area * 0.025f) failures.Add($"{name}: covers {covered:F0} pixels, its area is {area:F0}");
                if (partial < outline * 0.3f) failures.Add($"{name}: only {partial} partly covered pixels along an outline of {outline:F0}");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
