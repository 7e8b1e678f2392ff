using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>Builds the small effects of the content.</summary>
internal static class Effects
{
    /// <summary>A ring of small spheres in one colour, inactive until switched on.</summary>
    public static GameObject Puff(GameObject parent, string name, Vector3 localPosition, Color color, int pieces = 7, float radius = 0.35f)
    {
        var fx = Build.Child(parent, name, localPosition);
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.Tau / pieces;
            Build.Sphere(fx, "Puff", new Vector3(MathF.Cos(a) * radius, 0.1f * (i % 2), MathF.Sin(a) * radius), new Vector3(0.28f, 0.28f, 0.28f), color);
        }
        fx.AddComponent<PuffEffect>().KeepPieces();
        fx.SetActive(false);
        return fx;
    }
}
