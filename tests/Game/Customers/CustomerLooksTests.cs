/*
 * Checks how a customer is dressed, how it moves and talks, and how its order appears on the
 * panel. Build puts one customer into a fresh TestHost scene with a chosen number of hair styles
 * and a palette, and returns the pieces in a Dummy. The hair tests pass their state through the
 * host's settings, so a stored index must be written before RandomizeAppearance runs. The animator
 * tests call SelectGender first, since walking and talking act on the selected body. The panel
 * test builds its own icon template, pool and UI instead of using Build.
 */
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Customers;

public class CustomerLooksTests
{
    /// <summary>
    /// The references stay null until the scene callback in Build has filled them, so a Dummy is
    /// only usable once Build has returned.
    /// </summary>
    private sealed class Dummy
    {
        public AppearanceRandomizer Randomizer = null!;
        public CustomerAnimator Animator = null!;
        public GameObject Boy = null!, Girl = null!;
        public List<ShapeRenderer> Clothes = new();
        public ShapeRenderer BoyMouth = null!, GirlMouth = null!;
    }

    /// <summary>
    /// Wires the fields that the components work with by hand, inside the scene callback. Hair
    /// objects are added in index order, so "GirlHair2" sits at list index 2 and the tests can
    /// compare indexes directly. Leaving out the palette gives an empty colour list, which is
    /// enough for tests that don't look at clothes.
    /// </summary>
    private static Dummy Build(TestHost t, int boyStyles, int girlStyles, params Color[] palette)
    {
        var d = new Dummy();
        t.LoadScene(s =>
        {
            var go = s.CreateObject("Customer");
            d.Randomizer = go.AddComponent<AppearanceRandomizer>();
            d.Animator = go.AddComponent<CustomerAnimator>();
            d.Boy = s.CreateObject("Boy", go.transform);
            d.Girl = s.CreateObject("Girl", go.transform);
            d.Randomizer._boyGO = d.Boy;
            d.Randomizer._girlGO = d.Girl;
            for (int i = 0; i < boyStyles; i++) d.Randomizer._boyHairGOs.Add(s.CreateObject("BoyHair" + i, d.Boy.transform));
            for (int i = 0; i < girlStyles; i++) d.Randomizer._girlHairGOs.Add(s.CreateObject("GirlHair" + i, d.Girl.transform));
            for (int i = 0; i < 2; i++) d.Clothes.Add(s.CreateObject("Cloth" + i, go.transform).AddComponent<ShapeRenderer>());
            // The randomizer gets the same list that the Dummy holds, so the colours read through
            // d.Clothes are those of the renderers it paints.
            d.Randomizer._clothesRenderers = d.Clothes;
            d.Randomizer._clothesColors = palette.ToList();
            d.Animator._boyAnimator = d.Boy.AddComponent<Animator>();
            d.Animator._girlAnimator = d.Girl.AddComponent<Animator>();
            d.Animator._skinRendererBoy = d.Boy.AddComponent<ShapeRenderer>();
            d.Animator._skinRendererGirl = d.Girl.AddComponent<ShapeRenderer>();
            d.BoyMouth = s.CreateObject("BoyMouth", d.Boy.transform).AddComponent<ShapeRenderer>();
            d.GirlMouth = s.CreateObject("GirlMouth", d.Girl.transform).AddComponent<ShapeRenderer>();
            d.Animator._boyMouth = d.BoyMouth;
            d.Animator._girlMouth = d.GirlMouth;
        });
        return d;
    }

    private static int ShownStyle(List<GameObject> styles)
    {
        // Fails when no style or more than one is active, so the index found below is never -1 and
        // never hides a second visible style.
        Assert.Single(styles, g => g.activeSelf);
        return styles.FindIndex(g => g.activeSelf);
    }

    [Fact]
    public void Girls_wear_the_styles_in_list_order_continuing_from_the_stored_index_and_wrapping_to_zero()
    {
        using var t = new TestHost();
        // With three styles the valid indexes are 0 to 2. A stored 1 makes the next girl wear 2,
        // and the one after that would be 3, which wraps to 0.
        t.Host.Settings.SetInt(StoreKeys.GIRL_HAIR_INDEX, 1);
        var d = Build(t, 2, 3);

        Assert.Equal(1, d.Randomizer.RandomizeAppearance(1));
        Assert.True(d.Girl.activeSelf);
        Assert.False(d.Boy.activeSelf);
        Assert.Equal(2, ShownStyle(d.Randomizer._girlHairGOs));
        Assert.Equal(2, t.Host.Settings.GetInt(StoreKeys.GIRL_HAIR_INDEX));

        // A gender of 7 is also treated as a girl and reported back as 1, so callers can rely on
        // the returned value rather than on their argument.
        Assert.Equal(1, d.Randomizer.RandomizeAppearance(7));
        Assert.Equal(0, ShownStyle(d.Randomizer._girlHairGOs));
        Assert.Equal(0, t.Host.Settings.GetInt(StoreKeys.GIRL_HAIR_INDEX));
        Assert.Equal(0, d.Randomizer.LastGirlHairIndex);
        // Boys and girls keep separate counters: dressing two girls must not create the boys' key.
        Assert.False(t.Host.Settings.HasKey(StoreKeys.BOY_HAIR_INDEX));
    }

    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(1, 2, 1)]
    public void A_first_ever_customer_of_each_look_wears_style_zero(int gender, int boyStyles, int girlStyles)
    {
        using var t = new TestHost();
        var d = Build(t, boyStyles, girlStyles);
        Assert.Equal(gender, d.Randomizer.RandomizeAppearance(gender));
        var styles = gender == 0 ? d.Randomizer._boyHairGOs : d.Randomizer._girlHairGOs;
        Assert.Equal(0, ShownStyle(styles));
        // The default of -1 tells a stored zero apart from a key that was never written.
        Assert.Equal(0, t.Host.Settings.GetInt(gender == 0 ? StoreKeys.BOY_HAIR_INDEX : StoreKeys.GIRL_HAIR_INDEX, -1));
        Assert.Equal(gender == 0, d.Boy.activeSelf);
    }

    [Fact]
    public void A_stored_index_past_the_styles_of_the_scene_starts_the_cycle_again()
    {
        using var t = new TestHost();
        // The index after 6 is 7, past the two styles. Zero is expected, whereas a plain remainder
        // (7 % 2) would give 1, so the cycle must restart rather than fold the old index into
        // range.
        t.Host.Settings.SetInt(StoreKeys.BOY_HAIR_INDEX, 6);
        var d = Build(t, 2, 1);
        d.Randomizer.RandomizeAppearance(0);
        Assert.Equal(0, ShownStyle(d.Randomizer._boyHairGOs));
    }

    [Fact]
    public void Clothes_take_colours_of_the_palette_only()
    {
        using var t = new TestHost();
        var palette = new[] { Color.Hex(0x112233), Color.Hex(0x445566), Color.Hex(0x778899) };
        var d = Build(t, 1, 1, palette);
        var seen = new HashSet<Color>();
        // Alternating 0 and 1 dresses both looks, and two renderers over twenty visits give forty
        // colour samples, enough to expect more than one of the three colours.
        for (int i = 0; i < 20; i++)
        {
            d.Randomizer.RandomizeAppearance(i % 2);
            foreach (var r in d.Clothes)
            {
                Assert.Contains(r.color, palette);
                seen.Add(r.color);
            }
        }
        Assert.True(seen.Count > 1, "colours vary between visits");
    }

    [Fact]
    public void Talking_with_four_frames_shows_eleven_frames_a_quarter_second_apart_on_the_selected_face_ending_on_frame_two()
    {
        using var t = new TestHost();
        var d = Build(t, 1, 1);
        // Each frame has its own height, from 0.01 to 0.04, so comparing a mouth's size later
        // identifies exactly one frame.
        var frames = Enumerable.Range(0, 4).Select(i => new System.Numerics.Vector3(0.1f, 0.01f * (i + 1), 0.02f)).ToArray();
        d.Animator._mouthAnimTexs = frames;
        // Taken before the animation starts, to prove at the end that the unselected face was left
        // alone.
        var boyRest = d.BoyMouth.size;
        d.Animator.SelectGender(1);
        Assert.Same(d.GirlMouth, d.Animator.SelectedMouth);

        var shown = new List<int>();
        d.Animator.AnimateFace();
        // Read before any time runs: the first frame must show within the AnimateFace call itself,
        // not a quarter second later.
        shown.Add(d.Animator.CurrentMouthFrame);
        for (int i = 0; i < 12; i++)
        {
            t.RunSeconds(0.25f);
            shown.Add(d.Animator.CurrentMouthFrame);
        }
        // One immediate sample and twelve timed ones make thirteen. Eleven frames are steps 0 to
        // 10, and step 10 shows frame 10 % 4 = 2 after 2.5 seconds. The two samples after that
        // repeat 2 because the animation has stopped there.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 2, 2 }, shown);
        Assert.Equal(2, d.Animator.CurrentMouthFrame);
        Assert.Equal(frames[2], d.GirlMouth.size);
        Assert.Equal(boyRest, d.BoyMouth.size);
    }

    [Fact]
    public void Walking_and_standing_set_the_selected_body_parameters_only()
    {
        using var t = new TestHost();
        var d = Build(t, 1, 1);
        d.Animator.SelectGender(0);
        d.Animator.WalkAnim();
        var boy = d.Animator._boyAnimator!;
        Assert.True(boy.GetBool("CustomerWalk"));
        Assert.Equal(2f, boy.GetFloat("WalkSpeed"));
        // Asks whether the parameter exists at all, because a false value could also mean that it
        // had been set to false on the wrong body.
        Assert.False(d.Animator._girlAnimator!.HasParameter("CustomerWalk"));
        d.Animator.IdleAnim();
        Assert.False(boy.GetBool("CustomerWalk"));
    }

    [Fact]
    public void Order_panel_shows_one_icon_per_item_and_numbers_orders_from_one()
    {
        using var t = new TestHost();
        CustomerOrderUI ui = null!;
        GameObject panel = null!;
        Text number = null!;
        Transform iconParent = null!;
        // The template is completed before the scene loads, so the pool and the UI set up in the
        // scene callback copy an object that already has its image and item component.
        var template = t.Host.CreateTemplate("ItemIcon", ui: true);
        template.AddComponent<PooledSceneObject>();
        var image = template.AddComponent<Image>();
        template.AddComponent<HotPlateItemUI>()._iconImage = image;
        t.LoadScene(s =>
        {
            var go = s.CreateUIObject("OrderPanel");
            panel = s.CreateUIObject("Panel", go.transform);
            number = s.CreateUIObject("Number", panel.transform).AddComponent<Text>();
            iconParent = s.CreateUIObject("Icons", panel.transform).transform;
            var pool = go.AddComponent<SceneObjectPoolManager>();
            // Three is the size of the largest order below, so the first order uses up the whole
            // pool.
            pool._poolSize = 3;
            pool._poolParent = iconParent;
            ui = go.AddComponent<CustomerOrderUI>();
            ui._orderItemImagePrefab = template;
            ui._panel = panel;
            ui._orderNumberText = number;
        });
        Assert.False(panel.activeSelf);
        var a = new ItemSO { itemName = "A", itemIcon = new Sprite("A", SpriteShape.Bun, Color.White) };
        var b = new ItemSO { itemName = "B", itemIcon = new Sprite("B", SpriteShape.Patty, Color.White) };

        ui.SetCustomerOrderUI(new List<ItemSO> { a, b, a });
        Assert.True(panel.activeSelf);
        Assert.Equal("#1", number.text);
        // The icon objects are captured once and checked again after the second order, which shows
        // that the same pooled objects are reused.
        var icons = iconParent.Children.Select(c => c.gameObject).ToList();
        Assert.All(icons, g => Assert.True(g.activeSelf));
        Assert.Equal(new[] { a.itemIcon, b.itemIcon, a.itemIcon }, icons.Select(g => g.GetComponent<Image>()!.sprite));

        ui.SetCustomerOrderUI(new List<ItemSO> { b });
        Assert.Equal("#2", number.text);
        // Going from three items to one must switch off the two spare icons, or the panel would
        // still show items of the previous order.
        Assert.Equal(new[] { true, false, false }, icons.Select(g => g.activeSelf));
        Assert.Same(b.itemIcon, icons[0].GetComponent<Image>()!.sprite);

        ui.DisableMenuUI();
        Assert.False(panel.activeSelf);
        // Hiding the panel does not restart the numbering: the third order is "#3" although the
        // panel was closed in between.
        ui.SetCustomerOrderUI(new List<ItemSO> { a });
        Assert.Equal("#3", number.text);
    }
}
