using System.Numerics;
using System.Text;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Tutorial;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// A new player who has not read anything and does only what the visible pointer shows: each step it reads the
/// pointers of the screen (every shown <see cref="TutorialIndicator"/>), finds what the finger points at with the
/// UI's own hit test, and taps it there with the pointer; a pointer over the kitchen floor makes it steer the chef
/// there through the joystick channel. With no pointer it waits (the coins grow). It fails when a pointer shows
/// something that cannot be tapped, when a pointer leads nowhere for long, or when nothing at all changes for
/// <see cref="StuckSeconds"/> while no pointer is shown.
/// </summary>
internal sealed class PointerFollower
{
    /// <summary>Simulated seconds without a pointer and without any change of the game after which it is stuck.</summary>
    public const float StuckSeconds = 180f;

    /// <summary>Simulated seconds without any pointer, coins growing or not, after which the player is lost.</summary>
    public const float LostSeconds = 900f;

    // A pointer that stays on a control that does not take the tap, or on a place the chef cannot reach, this long.
    private const float DeadPointerSeconds = 5f;
    private const float Reach = 0.15f;

    private readonly GameSession _game;
    private float _stillSeconds;
    private string _lastState = "";
    private float _deadSeconds;
    private Selectable? _lastTapped;
    private int _sameTaps;

    public PointerFollower(GameSession game) => _game = game;

    /// <summary>How many of the last taps <see cref="Describe"/> lists.</summary>
    public int TapsShown { get; set; } = 20;

    /// <summary>Simulated seconds played.</summary>
    public float Played { get; private set; }

    /// <summary>The longest stretch without any pointer, in simulated seconds.</summary>
    public float LongestWithoutPointer { get; private set; }

    private float _withoutPointer;

    /// <summary>Taps made, walks made.</summary>
    public int Taps { get; private set; }
    public int Walks { get; private set; }

    /// <summary>Every prompt position the tutorial pointed at, in order of first use.</summary>
    public List<string> PromptsSeen { get; } = new();

    /// <summary>What was tapped, in order (the names of the tapped controls).</summary>
    public List<string> Tapped { get; } = new();

    /// <summary>Every caption shown with a pointer, in order of first showing.</summary>
    public List<string> CaptionsSeen { get; } = new();

    /// <summary>Pointers looked at, and how many of them had their caption checked against what they point at.</summary>
    public int PointersChecked { get; private set; }

    private BistroBloom.Engine.GameHost Host => _game.Host;

    /// <summary>Plays until <paramref name="done"/> holds, for at most <paramref name="maxSeconds"/> of simulated time.</summary>
    public void PlayUntil(Func<bool> done, float maxSeconds)
    {
        while (!done())
        {
            Assert.True(Played < maxSeconds, $"not done after {Played / 60f:0} simulated minutes\n{Describe()}");
            Step();
        }
    }

    private void Step()
    {
        NotePrompts();
        var pointer = VisiblePointer(out var tip, out var direction);
        if (pointer is null)
        {
            _deadSeconds = 0f;
            Wait(0.5f);
            _withoutPointer += 0.5f;
            LongestWithoutPointer = MathF.Max(LongestWithoutPointer, _withoutPointer);
            Assert.True(_withoutPointer < LostSeconds, $"no pointer for {LostSeconds / 60f:0} simulated minutes\n{Describe()}");
            string state = State();
            if (state == _lastState) _stillSeconds += 0.5f;
            else _stillSeconds = 0f;
            _lastState = state;
            Assert.True(_stillSeconds < StuckSeconds, $"no pointer and nothing changed for {StuckSeconds / 60f:0} simulated minutes\n{Describe()}");
            return;
        }
        _withoutPointer = 0f;
        _stillSeconds = 0f;

        var control = PointedControl(tip, direction, out var at, out var blocker);
        CheckCaption(tip, control);
        if (control is not null)
        {
            if (!control.IsInteractable())
            {
                Dead($"the pointer at {tip} shows '{Path(control.gameObject)}', which does not take a tap");
                return;
            }
            _deadSeconds = 0f;
            string before = State();
            var t = _game.Find<TutorialUI>();
            Tapped.Add($"{Short(control.gameObject)} ({_game.Coins:0}) by {pointer.name}/{t.PointedSpot(0)?.name}->{(t.PointedSpot(0)?.Followed is { } f ? Short(f.gameObject) : "-")} tip {tip}");
            Taps++;
            _game.Tap(at);
            Wait(0.1f);
            // Tapping the same control over and over without anything changing leads nowhere.
            _sameTaps = ReferenceEquals(control, _lastTapped) && before == State() ? _sameTaps + 1 : 0;
            _lastTapped = control;
            Assert.True(_sameTaps < 10, $"'{Path(control.gameObject)}' was tapped ten times in a row and nothing changed\n{Describe()}");
            return;
        }
        if (blocker is not null)
        {
            Dead($"the pointer at {tip} shows '{Path(blocker)}', which is no control");
            return;
        }
        var chef = _game.Find<PlayerController>();
        if (LevelManager._gamePhase != GamePhase.ARCADE_PHASE || !chef.CanMove || FloorPoint(tip + direction * 4f) is not { } floor)
        {
            Dead($"the pointer at {tip} shows nothing to tap and no floor to walk to");
            return;
        }
        _deadSeconds = 0f;
        Walk(chef, floor);
    }

    private void Dead(string why)
    {
        _deadSeconds += 0.25f;
        Assert.True(_deadSeconds < DeadPointerSeconds, why + "\n" + Describe());
        Wait(0.25f);
    }

    private void Wait(float seconds)
    {
        _game.Test.RunSeconds(seconds);
        Played += seconds;
    }

    // ----- reading the words -----

    // A pointer always comes with its words: a card inside the screen that covers neither the control the finger
    // shows nor the places the tutorial's pointers point at.
    private void CheckCaption(Vector2 tip, Selectable? control)
    {
        var tutorial = _game.Find<TutorialUI>();
        var words = tutorial.CaptionWords;
        Assert.False(string.IsNullOrWhiteSpace(words), $"the pointer at {tip} shows no words\n{Describe()}");
        if (!CaptionsSeen.Contains(words!)) CaptionsSeen.Add(words!);
        var card = tutorial.CaptionScreenRect;
        var size = Host.Input.ScreenSize;
        Assert.True(card.XMin >= -0.5f && card.YMin >= -0.5f && card.XMax <= size.X + 0.5f && card.YMax <= size.Y + 0.5f,
            $"the words '{words}' at {card} run off the {size.X}x{size.Y} screen\n{Describe()}");
        var shrunk = new UiRect(card.X + 1f, card.Y + 1f, card.Width - 2f, card.Height - 2f);
        if (control?.transform is RectTransform pointed)
            Assert.False(shrunk.Overlaps(pointed.GetScreenRect()), $"the words '{words}' at {card} cover '{Path(control.gameObject)}' at {pointed.GetScreenRect()}\n{Describe()}");
        for (int i = 0; i < 2; i++)
            if (tutorial.PointedSpot(i) is { Visible: true } spot)
                Assert.False(shrunk.Overlaps(spot.ScreenRect), $"the words '{words}' at {card} cover the pointed '{spot.name}' at {spot.ScreenRect}\n{Describe()}");
        PointersChecked++;
    }

    // ----- reading the pointers -----

    /// <summary>The first pointer shown on screen, with its fingertip and the way the finger points (screen pixels).</summary>
    private TutorialIndicator? VisiblePointer(out Vector2 tip, out Vector2 direction)
    {
        tip = direction = default;
        foreach (var pointer in _game.FindAll<TutorialIndicator>())
        {
            if (!pointer.gameObject.activeInHierarchy || pointer.GetComponent<Image>() is not { enabled: true } image || image.color.A == 0) continue;
            var rt = (RectTransform)pointer.transform;
            if (rt.canvas is not { isActiveAndEnabled: true }) continue;
            // The hand's finger points to the top of its own rectangle; its tip is 0.46 of the height from the middle.
            var r = rt.rect;
            var centre = rt.LocalToScreenPoint(r.Center);
            var fingertip = rt.LocalToScreenPoint(new Vector2(r.Center.X, r.Center.Y - 0.46f * r.Height));
            var screen = new UiRect(0, 0, Host.Input.ScreenSize.X, Host.Input.ScreenSize.Y);
            if (!screen.Contains(fingertip)) continue;
            tip = fingertip;
            direction = Vector2.Normalize(fingertip - centre);
            return pointer;
        }
        return null;
    }

    // What the finger points at: the topmost element hit a little beyond the fingertip, and the control that takes
    // its taps. An element that is no control (a darkened screen, a panel) is handed back as the blocker.
    private Selectable? PointedControl(Vector2 tip, Vector2 direction, out Vector2 at, out GameObject? blocker)
    {
        at = default;
        blocker = null;
        foreach (float d in new[] { 6f, 12f, 20f })
        {
            var p = tip + direction * d;
            var hit = Host.UI.Raycast(p);
            if (!hit.isValid) continue;
            var handler = UiEventSystem.FindHandler<IPointerClickHandler>(hit.gameObject);
            if (handler?.GetComponent<Selectable>() is { } control)
            {
                at = p;
                return control;
            }
            // The kitchen's steering surface lies under everything: a pointer there shows the floor.
            if (UiEventSystem.FindHandler<IPointerDownHandler>(hit.gameObject)?.GetComponent<FloatingJoystick>() is not null) return null;
            blocker ??= hit.gameObject;
        }
        return null;
    }

    private Vector3? FloorPoint(Vector2 screen)
    {
        var camera = Camera.MainOf(Host);
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.direction.Y) < 1e-4f) return null;
        float t = -ray.origin.Y / ray.direction.Y;
        return t > 0f ? ray.GetPoint(t) : null;
    }

    // Steers the chef towards the floor point for up to two seconds, reading the pointer again as it goes.
    private void Walk(PlayerController chef, Vector3 target)
    {
        Walks++;
        var joystick = _game.Channels.JoystickInputEvent;
        var start = chef.transform.position;
        for (int frame = 0; frame < 120; frame++)
        {
            var d = target - chef.transform.position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= Reach || !chef.CanMove) break;
            joystick.Raise(Vector2.Normalize(flat));
            _game.Test.RunFrames(1);
            Played += 1f / 60f;
            if (frame % 15 == 14 && (VisiblePointer(out var tip, out var dir) is null || FloorPoint(tip + dir * 4f) is not { } now
                || Vector3.Distance(now, target) > 0.5f)) break;
        }
        joystick.Raise(Vector2.Zero);
        _game.Test.RunFrames(1);
        Played += 1f / 60f;
        // Standing still where the pointer shows: the kitchen works (a patty cooks, the pantry opens).
        if (Vector3.Distance(start, chef.transform.position) < 0.05f) Wait(0.5f);
    }

    // ----- bookkeeping -----

    private void NotePrompts()
    {
        var tutorial = _game.Find<TutorialUI>();
        for (int i = 0; i < 2; i++)
            if (tutorial.PointedSpot(i) is { } spot && !tutorial.HintShown && !PromptsSeen.Contains(spot.name)) PromptsSeen.Add(spot.name);
    }

    // Everything a player could see change.
    private string State()
    {
        var s = new StringBuilder();
        s.Append(Host.Scenes.ActiveScene?.name).Append('|').Append(LevelManager._gamePhase).Append('|');
        s.Append(MathF.Floor(_game.Coins)).Append('|');
        foreach (var station in _game.FindAll<StationHandler>()) s.Append(station.StationLevel).Append(',');
        var chef = _game.FindAll<PlayerController>();
        if (chef.Count > 0)
        {
            var p = chef[0].transform.position;
            s.Append('|').Append(MathF.Round(p.X, 1)).Append(',').Append(MathF.Round(p.Z, 1));
            s.Append('|').Append(chef[0].GetComponent<Interactor>()?.GetItems().Count);
        }
        return s.ToString();
    }

    public string Describe()
    {
        var s = new StringBuilder();
        s.AppendLine($"played {Played / 60f:0.0} min, {Taps} taps, {Walks} walks, scene {Host.Scenes.ActiveScene?.name}, phase {LevelManager._gamePhase}, coins {_game.Coins:0}");
        var tutorial = _game.FindAll<TutorialUI>();
        if (tutorial.Count > 0)
        {
            var t = tutorial[0];
            s.AppendLine($"prompt {t.PromptShown} hint {t.HintShown} mask {t.MaskOn} pointed {t.PointedSpot(0)?.name} follows {Path(t.PointedSpot(0)?.Followed?.gameObject)}"
                + $" at {t.PointedSpot(0)?.ScreenRect} (floor {t.PointedSpot(0)?.Followed?.position}) on a {Host.Input.ScreenSize} screen; words '{t.CaptionWords}' at {t.CaptionScreenRect}");
            var guide = t.GetComponent<TutorialGuide>();
            s.AppendLine($"guide aims at {Path(guide?.Aim?.gameObject)}");
        }
        foreach (var station in _game.FindAll<StationHandler>())
            s.Append($"{station.name}: {(station.StationLocked ? "locked " + station.UnlockCost : "level " + station.StationLevel + "/" + station.TopLevel + " at " + station.UpgradeCost)}"
                + $"{(station._stationUI?._upgradeButton is { } b ? (b.interactable ? " live" : " off") : "")}; ");
        s.AppendLine();
        if (LevelManager._gamePhase == GamePhase.ARCADE_PHASE)
        {
            var chefs = _game.FindAll<PlayerController>();
            var hands = chefs.Count > 0 ? chefs[0].GetComponent<Interactor>() : null;
            s.Append($"chef at {chefs.FirstOrDefault()?.transform.position} can move {chefs.FirstOrDefault()?.CanMove} holds ");
            foreach (var item in hands?.GetItems() ?? new List<GameObject>()) s.Append(item.name).Append(' ');
            foreach (var counter in _game.FindAll<DeliveryCounter>()) s.Append($"| counter {counter.gameObject.activeInHierarchy} holds {counter.PlacedItem?.name} player {counter.PlayerInteractor?.name} employee {counter.EmployeeInteractor?.name}");
            var generator = _game.Find<BistroBloom.Game.Orders.OrderGeneration>();
            s.AppendLine($" | guests waiting {generator.SpecialCustomerOrders.Count}, noted {generator.SpecialPlayerNotedOrders.Count}");
            foreach (var e in _game.FindAll<BistroBloom.Game.Employees.Employee>()) s.Append($"waiter {e.name} {e.State} at {e.transform.position}; ");
            s.AppendLine();
        }
        s.AppendLine("last taps: " + string.Join("\n  ", Tapped.TakeLast(TapsShown)));
        s.AppendLine("prompts seen: " + string.Join(", ", PromptsSeen));
        return s.ToString();
    }

    private static string Short(GameObject go)
    {
        var p = Path(go).Split('/');
        return p.Length <= 2 ? string.Join("/", p) : p[1] + "/" + p[^1];
    }

    private static string Path(GameObject? go)
    {
        if (go is null) return "-";
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }
}
