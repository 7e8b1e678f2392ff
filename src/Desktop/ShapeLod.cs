namespace BistroBloom.Desktop;

/// <summary>
/// Level of detail of the round shapes: as many segments around as keep the outline within a third of a pixel of
/// the true circle at the size the shape is drawn. A 4-pixel pea gets 8, a 40-pixel table top 24.
/// </summary>
internal static class ShapeLod
{
    /// <summary>Segments around of each level, coarsest first.</summary>
    public static readonly int[] Segments = [6, 8, 12, 16, 24, 32];

    /// <summary>How far (in pixels) the polygon's edge may fall inside the circle.</summary>
    public const float Tolerance = 0.33f;

    /// <summary>The coarsest level whose outline stays within <see cref="Tolerance"/> of a circle of <paramref name="pixelRadius"/>.</summary>
    public static int LevelFor(float pixelRadius, int finest = int.MaxValue)
    {
        int last = Math.Min(finest, Segments.Length - 1);
        if (!(pixelRadius > 0f)) return 0;
        for (int level = 0; level < last; level++)
        {
            // The middle of a side lies r (1 - cos(pi / n)) inside the circle.
            float gap = pixelRadius * (1f - MathF.Cos(MathF.PI / Segments[level]));
            if (gap <= Tolerance) return level;
        }
        return last;
    }

    /// <summary>Steps across a rounded box's bevel for a bevel of <paramref name="pixelRadius"/>: 1 (a chamfer) to 3.</summary>
    public static int BevelSteps(float pixelRadius) => pixelRadius < 1.5f ? 1 : pixelRadius < 5f ? 2 : 3;
}
