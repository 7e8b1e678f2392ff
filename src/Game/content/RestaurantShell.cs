/*
 * Builds the fixed geometry of one restaurant from the constants in Layout and the colours of a
 * theme. Create is the entry point: it makes the root object, hangs the parts under it and returns
 * the shell with its fields filled, so that RestaurantScene can hand the interior, the counter and
 * the sign's label on. Wall, Plant and Tree are its helpers, and Wall also records what it builds
 * in Obstacles. The interior and the reception counter come back inactive, the closed kitchen's
 * cover active.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Content;

/// <summary>The building of a restaurant: street, floor, walls, door, windows, plants and lamps.</summary>
internal sealed class RestaurantShell
{
    public GameObject Root = null!;
    /// <summary>Everything inside that shows only once the restaurant has opened.</summary>
    public GameObject Interior = null!;
    public GameObject ReceptionCounter = null!;
    public GameObject Kitchen = null!;
    /// <summary>The closed kitchen's cover (crates and tape), hidden once the kitchen is bought.</summary>
    public GameObject KitchenClosed = null!;
    public GameObject EntranceDoor = null!;
    public GameObject SignBoard = null!;
    public GameObject KitchenDoor = null!;
    /// <summary>
    /// Holds the walls and the reception counter, added as Create builds them; door posts, plants,
    /// trees and crates are left out. The counter is listed even while it is inactive.
    /// </summary>
    public readonly List<GameObject> Obstacles = new();

    public static RestaurantShell Create(Scene scene, RestaurantTheme theme)
    {
        var s = new RestaurantShell();
        var root = s.Root = Build.Object(scene, "Restaurant", Vector3.Zero);

        // Street and lawn around the building.
        Build.Box(root, "Ground", new Vector3(0, -0.06f, 0), new Vector3(40, 0.1f, 60), theme.Ground);
        Build.Box(root, "Pavement", new Vector3(0, -0.03f, -11.5f), new Vector3(16, 0.06f, 5f), Color.Hex(0xD8D2C4));
        Build.Box(root, "Road", new Vector3(0, -0.04f, -16.5f), new Vector3(40, 0.05f, 5f), Color.Hex(0x6B6F76));
        for (int i = -4; i <= 4; i++)
            Build.Box(root, "Stripe", new Vector3(i * 4f, -0.01f, -16.5f), new Vector3(1.8f, 0.02f, 0.2f), Color.Hex(0xF4F1E8));

        // Checker floor.
        var floor = Build.Child(root, "Floor", Vector3.Zero);
        const float tile = 1.0f;
        // The 0.01 margin keeps rounding errors in the repeated additions from starting an extra
        // row past the floor's edge. x and z are the tile's low corner, so its box is centred half
        // a tile further on.
        for (float x = Layout.FloorMinX; x < Layout.FloorMaxX - 0.01f; x += tile)
            for (float z = Layout.FloorMinZ; z < Layout.FloorMaxZ - 0.01f; z += tile)
            {
                bool kitchen = z >= Layout.KitchenWallZ;
                // True when the sum of the floored coordinates is even, so neighbouring tiles
                // alternate. Flooring and the bit test also hold below zero: x = -5, z = -8 gives
                // -13 & 1 = 1, so the value is false and the tile takes the second colour.
                bool odd = (((int)MathF.Floor(x) + (int)MathF.Floor(z)) & 1) == 0;
                var c = kitchen ? (odd ? Color.Hex(0xE6E9EC) : Color.Hex(0xC9D0D6)) : (odd ? theme.FloorA : theme.FloorB);
                Build.Box(floor, "Tile", new Vector3(x + tile / 2, 0.0f, z + tile / 2), new Vector3(tile, 0.06f, tile), c);
            }

        // Walls: left, right, back, and the front with the entrance.
        float h = Layout.WallHeight, t = Layout.WallThickness;
        float depth = Layout.FloorMaxZ - Layout.FloorMinZ;
        float midZ = (Layout.FloorMaxZ + Layout.FloorMinZ) / 2f;
        // The centre lies half a thickness outside the floor, which puts the wall's inner face on
        // the floor's edge. The extra t * 2 of length closes the corners with the front and back
        // walls.
        s.Wall(root, "Wall Left", new Vector3(Layout.FloorMinX - t / 2, h / 2, midZ), new Vector3(t, h, depth + t * 2), theme);
        s.Wall(root, "Wall Right", new Vector3(Layout.FloorMaxX + t / 2, h / 2, midZ), new Vector3(t, h, depth + t * 2), theme);
        s.Wall(root, "Wall Back", new Vector3(0, h / 2, Layout.FloorMaxZ + t / 2), new Vector3(10 + t * 2, h, t), theme);
        float doorHalf = 0.8f;
        float leftEnd = Layout.Door.X - doorHalf, rightStart = Layout.Door.X + doorHalf;
        // The front pieces stop at the door opening, 1.6 wide around Layout.Door.X. Height and
        // centre are both scaled by 0.6, so the lower wall still stands on y = 0.
        s.Wall(root, "Wall Front L", new Vector3((Layout.FloorMinX + leftEnd) / 2, h / 2 * 0.6f, Layout.FloorMinZ - t / 2), new Vector3(leftEnd - Layout.FloorMinX, h * 0.6f, t), theme);
        s.Wall(root, "Wall Front R", new Vector3((rightStart + Layout.FloorMaxX) / 2, h / 2 * 0.6f, Layout.FloorMinZ - t / 2), new Vector3(Layout.FloorMaxX - rightStart, h * 0.6f, t), theme);
        // Windows on the front wall: glass panes with frames.
        for (int i = 0; i < 3; i++)
        {
            float x = -0.2f + i * 1.7f;
            Build.Box(root, "Window", new Vector3(x, 0.95f, Layout.FloorMinZ - t / 2), new Vector3(1.3f, 0.5f, 0.08f), Color.Hex(0xBFE3F2));
            Build.Box(root, "Window Sill", new Vector3(x, 0.68f, Layout.FloorMinZ - t / 2 - 0.05f), new Vector3(1.45f, 0.06f, 0.22f), theme.WallTrim);
        }

        // Entrance door frame and its leaf (the leaf swings; it is the door's body).
        Build.Box(root, "Door Post L", new Vector3(leftEnd, 1.05f, Layout.FloorMinZ - t / 2), new Vector3(0.14f, 2.1f, 0.36f), theme.WallTrim);
        Build.Box(root, "Door Post R", new Vector3(rightStart, 1.05f, Layout.FloorMinZ - t / 2), new Vector3(0.14f, 2.1f, 0.36f), theme.WallTrim);
        Build.Box(root, "Door Lintel", new Vector3(Layout.Door.X, 2.1f, Layout.FloorMinZ - t / 2), new Vector3(doorHalf * 2 + 0.14f, 0.16f, 0.36f), theme.WallTrim);
        // The origin sits on the inner face of the left post, 0.07 being half the post's width, so
        // turning this object swings the leaf about that edge.
        s.EntranceDoor = Build.Child(root, "Entrance Door", new Vector3(leftEnd + 0.07f, 0, Layout.FloorMinZ - t / 2));
        // The leaf is 1.6 - 0.16 = 1.44 wide and centred 0.73 from the hinge, so it spans 0.01 to
        // 1.45 in a clear gap of 1.46.
        Build.Box(s.EntranceDoor, "Leaf", new Vector3(doorHalf - 0.07f, 1.0f, 0), new Vector3(doorHalf * 2 - 0.16f, 1.95f, 0.08f), Color.Hex(0xA8D8E8));

        // The name board hangs on the front wall over the terrace (see Layout.SignBoard), on two brackets.
        var sign = s.SignBoard = Build.Child(root, "Sign", Layout.SignBoard);
        Build.Shape(sign, ShapeKind.RoundedBox, new Vector3(Layout.SignBoardWidth, 0.6f, 0.12f), theme.Accent);
        foreach (float legX in new[] { -0.4f * Layout.SignBoardWidth, 0.4f * Layout.SignBoardWidth })
            Build.Box(sign, "Bracket", new Vector3(legX, -0.33f, 0.12f), new Vector3(0.1f, 0.1f, 0.3f), theme.WallTrim);
        // The label has to sit on the sign object itself, since RestaurantScene fetches it from
        // SignBoard with GetComponent.
        var label = sign.AddComponent<WorldLabel>();
        label.text = theme.SignName;
        label.fontSize = 22;
        // The board is 0.12 thick, so its street face is at z = -0.06 and this offset brings the
        // text in front of it.
        label.offset = new Vector3(0, 0, -0.1f);

        // Plants, lamps and street trees give the place some life.
        foreach (var p in new[] { new Vector3(-4.5f, 0, -7.4f), new Vector3(4.5f, 0, -7.4f), new Vector3(4.5f, 0, 6.4f), new Vector3(-4.5f, 0, 6.4f) })
            Plant(root, p, theme);
        foreach (var p in new[] { new Vector3(-7.5f, 0, -12f), new Vector3(7f, 0, -12.5f), new Vector3(-8f, 0, 4f), new Vector3(8f, 0, 2f) })
            Tree(root, p);

        // The interior and the reception counter stay hidden until the restaurant opens.
        s.Interior = Build.Child(root, "Interior", Vector3.Zero);
        s.Interior.SetActive(false);
        Build.Box(s.Interior, "Rug", new Vector3(2.25f, 0.035f, -3.4f), new Vector3(4.6f, 0.02f, 6.4f), Color.Lerp(theme.Accent, Color.White, 0.55f));
        Build.Box(s.Interior, "Back Counter Shelf", new Vector3(0, 0.9f, Layout.KitchenWallZ - 0.45f), new Vector3(9.4f, 0.08f, 0.3f), theme.Counter);

        s.ReceptionCounter = Build.Child(root, "Reception Counter", Layout.ReceptionDesk);
        // The counter hangs under the root, not under Interior, so it has its own switch:
        // activating the interior leaves it hidden.
        s.ReceptionCounter.SetActive(false);
        Build.RoundedBox(s.ReceptionCounter, "Desk", new Vector3(0, 0.5f, 0), new Vector3(2.2f, 1.0f, 0.7f), theme.Counter);
        Build.Box(s.ReceptionCounter, "Desk Top", new Vector3(0, 1.03f, 0), new Vector3(2.3f, 0.07f, 0.8f), theme.CounterTop);
        Build.Box(s.ReceptionCounter, "Till", new Vector3(0.55f, 1.2f, 0.05f), new Vector3(0.4f, 0.28f, 0.3f), Color.Hex(0x44484F));
        Build.Cylinder(s.ReceptionCounter, "Bell", new Vector3(-0.6f, 1.1f, -0.1f), new Vector3(0.18f, 0.09f, 0.18f), Color.Hex(0xE8C15A));
        s.Obstacles.Add(s.ReceptionCounter);

        // The kitchen: a wall with a door between the stations and the kitchen floor.
        s.Wall(root, "Kitchen Wall L", new Vector3((Layout.FloorMinX - 0.7f) / 2 - 0.0f, h / 2, Layout.KitchenWallZ), new Vector3(Layout.FloorMaxX - 0.7f, h, t), theme);
        s.Wall(root, "Kitchen Wall R", new Vector3((Layout.FloorMaxX + 0.7f) / 2, h / 2, Layout.KitchenWallZ), new Vector3(Layout.FloorMaxX - 0.7f, h, t), theme);
        // Hinged like the entrance, at the left edge of the gap; the 1.34 wide leaf leaves 0.03
        // free on either side.
        s.KitchenDoor = Build.Child(root, "Kitchen Door", new Vector3(-0.7f, 0, Layout.KitchenWallZ));
        Build.Box(s.KitchenDoor, "Leaf", new Vector3(0.7f, 0.8f, 0), new Vector3(1.34f, 1.5f, 0.08f), Color.Hex(0xD7DCE0));
        s.Kitchen = Build.Child(root, "Kitchen", Vector3.Zero);
        s.KitchenClosed = Build.Child(root, "Kitchen Closed", Vector3.Zero);
        for (int i = 0; i < 5; i++)
        {
            var crate = Build.Box(s.KitchenClosed, "Crate", new Vector3(-3.5f + i * 1.7f, 0.35f, 9.5f + (i % 2) * 1.2f), new Vector3(0.9f, 0.7f, 0.9f), Color.Hex(0xC8A165));
            Build.Rotate(crate, i * 17f);
        }
        Build.Box(s.KitchenClosed, "Tape", new Vector3(0, 0.9f, Layout.KitchenWallZ - 0.2f), new Vector3(1.6f, 0.1f, 0.05f), Color.Hex(0xF2C230));
        return s;
    }

    private void Wall(GameObject root, string name, Vector3 pos, Vector3 size, RestaurantTheme theme)
    {
        var w = Build.Box(root, name, pos, size, theme.Wall);
        // Placed relative to the wall's centre: half the height plus half the trim's 0.08 sets it
        // on top, and the extra 0.02 lets it overhang by 0.01 on each side.
        Build.Box(w, "Trim", new Vector3(0, size.Y / 2 + 0.04f, 0), new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), theme.WallTrim);
        Obstacles.Add(w);
    }

    private static void Plant(GameObject root, Vector3 pos, RestaurantTheme theme)
    {
        var p = Build.Child(root, "Plant", pos);
        Build.Cylinder(p, "Pot", new Vector3(0, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), theme.WallTrim);
        Build.Sphere(p, "Leaves", new Vector3(0, 0.8f, 0), new Vector3(0.75f, 0.8f, 0.75f), Color.Hex(0x5FA35B));
        Build.Sphere(p, "Leaves Top", new Vector3(0.1f, 1.15f, 0.05f), new Vector3(0.45f, 0.45f, 0.45f), Color.Hex(0x77BA6A));
    }

    private static void Tree(GameObject root, Vector3 pos)
    {
        var p = Build.Child(root, "Tree", pos);
        Build.Cylinder(p, "Trunk", new Vector3(0, 0.9f, 0), new Vector3(0.35f, 1.8f, 0.35f), Color.Hex(0x8B5E3C));
        // At 1.8 high and centred on 2.3, the crown starts at 1.4 and so covers the trunk's top at
        // 1.8.
        Build.Sphere(p, "Crown", new Vector3(0, 2.3f, 0), new Vector3(2.0f, 1.8f, 2.0f), Color.Hex(0x4E9A4A));
    }
}
