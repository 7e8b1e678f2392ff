/*
 * Checks how stations and actors find each other through physics overlaps and how a station's
 * timed attempt runs, ends and is shown. The nested fixture builds stations with a trigger-sized
 * box and visual parts, and creates actors far away; moving an actor and running frames makes
 * physics report enter, stay and exit. Engagement is recorded on both sides, so the helpers check
 * the two together. The nested station starts an attempt as soon as it engages someone, which lets
 * the tests follow the timer from engagement to the counted action.
 */
using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Kitchen;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

public class InteractionTests
{
    /// <summary>
    /// Stations here are 2 units wide and sit within a few units of the origin, so 20 units along x
    /// is outside the reach of them all.
    /// </summary>
    private static readonly Vector3 Away = new(20, 0, 0);

    /// <summary>A station that starts an attempt when it engages someone and counts its successes.</summary>
    private sealed class Station : Interactable
    {
        /// <summary>
        /// Counts completed actions, so a test can tell one success from several.
        /// </summary>
        public int interactions;
        /// <summary>
        /// When true, the attempt is left running after a success and the next period begins; when
        /// false, each engagement yields one action.
        /// </summary>
        public bool repeat;

        /// <summary>
        /// The base call comes first so that the engagement is recorded before the attempt starts.
        /// </summary>
        public override void Selected(Transform interactorTF)
        {
            base.Selected(interactorTF);
            StartInteracting();
        }

        public override void InteractionAttemptSuccessful()
        {
            base.InteractionAttemptSuccessful();
            Interact();
            // Ending the attempt here is what limits a staying actor to one action. Without it the
            // timer would go on to the next period, as the repeating test relies on.
            if (!repeat) StopInteracting();
        }

        public override void Interact() => interactions++;
    }

    private sealed class Kitchen
    {
        public readonly TestHost T;
        public readonly List<Station> Stations = new();
        /// <summary>
        /// Holds the visual objects of each station, so tests can check what is shown without
        /// searching the hierarchy.
        /// </summary>
        public readonly Dictionary<Station, (GameObject highlight, GameObject timer, Image fill, GameObject body)> Parts = new();

        /// <summary>
        /// Builds one station per given position, in order, so Stations[i] stands at
        /// stationPositions[i]. The actor layers are registered first because actors look up their
        /// layer by name later.
        /// </summary>
        public Kitchen(TestHost t, params Vector3[] stationPositions)
        {
            T = t;
            foreach (var layer in new[] { "Interactor", "Player", "Employee", "Customer" }) t.Host.Physics.Layers.Add(layer);
            t.LoadScene(s =>
            {
                for (int i = 0; i < stationPositions.Length; i++)
                {
                    var go = s.CreateObject("Station" + i);
                    go.transform.position = stationPositions[i];
                    // The box reaches 1 unit from the station's centre on each axis. With an
                    // actor's sphere radius of 0.5, they overlap along one axis up to a distance
                    // of 1.5.
                    go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                    var visual = go.AddComponent<InteractableVisual>();
                    var highlight = s.CreateObject("Highlight", go.transform);
                    var canvas = s.CreateUIObject("TimerCanvas", go.transform);
                    var fill = s.CreateUIObject("Fill", canvas.transform).AddComponent<Image>();
                    fill.type = ImageType.Filled;
                    var body = s.CreateObject("Body", go.transform);
                    visual._selectedGO = highlight;
                    visual._timerCanvasGO = canvas;
                    visual._timerImage = fill;
                    visual._bodyGO = body;
                    var station = go.AddComponent<Station>();
                    // One second per attempt keeps the timer's seconds equal to the fraction of
                    // the attempt completed.
                    station._timeRequiredToInteract = 1f;
                    Stations.Add(station);
                    Parts[station] = (highlight, canvas, fill, body);
                }
            });
        }

        public Station Station0 => Stations[0];

        /// <summary>
        /// Creates an actor with its layer and role given separately, so the two can be combined
        /// freely. Without a target it has not been sent to any station, which matters for
        /// employees and customers but not for the player.
        /// </summary>
        public Interactor Actor(string name, string layer, InteractorRole role, Transform? target = null)
        {
            var go = T.Host.CreateObject(name);
            go.layer = T.Host.Physics.NameToLayer(layer);
            // Placed far away before it gets a collider, so that no station meets it until a test
            // moves it in.
            go.transform.position = Away;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var actor = go.AddComponent<Interactor>();
            actor._interactorRole = role;
            if (target is not null) actor.SetTargetInteractable(target);
            return actor;
        }

        public Interactor Player() => Actor("Player", "Player", InteractorRole.PLAYER);

        /// <summary>Moves the actor and runs frames until a physics step has seen it there.</summary>
        public void Move(Component actor, Vector3 to)
        {
            actor.transform.position = to;
            T.RunFrames(2);
        }
    }

    /// <summary>
    /// True only if both sides agree: the station names this actor, the actor holds the station and
    /// its id, and neither is open to another partner. A one-sided link fails.
    /// </summary>
    private static bool Engaged(Interactor actor, Interactable station) =>
        station.EngagedInteractor == actor && actor.InteractableID == station.UniqueId
        && actor.SelectedInteractable == station && !actor.CanInteract() && !station.CanInteract();

    /// <summary>
    /// Checks the actor's side alone: no id and no selected station may remain. Tests check the
    /// station's side separately.
    /// </summary>
    private static bool Free(Interactor actor) =>
        actor.CanInteract() && actor.InteractableID == Guid.Empty && actor.SelectedInteractable is null;

    [Fact]
    public void Player_walking_in_is_engaged_and_the_timer_fills_until_the_station_acts_once_with_a_punch()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var station = k.Station0;
        var (highlight, timer, fill, body) = k.Parts[station];
        var player = k.Player();
        // Lets physics run while the player is still away, to show that highlight and timer start
        // out hidden.
        t.RunFrames(2);
        Assert.False(highlight.activeSelf);
        Assert.False(timer.activeSelf);

        k.Move(player, Vector3.Zero);
        Assert.True(Engaged(player, station));
        Assert.True(highlight.activeSelf);
        Assert.True(timer.activeSelf);
        Assert.True(station.IsTryingToInteract);

        t.RunSeconds(0.5f);
        // The attempt began during the move, up to two frames before this half second, so the fill
        // may lie slightly above 0.5.
        Assert.InRange(fill.fillAmount, 0.45f, 0.6f);
        Assert.Equal(station.InteractionTimer, fill.fillAmount, 4);
        Assert.Equal(0, station.interactions);

        Assert.True(t.RunUntil(() => station.interactions == 1, 1f));
        Assert.False(timer.activeSelf);
        Assert.Equal(0f, fill.fillAmount);
        Assert.False(station.IsTryingToInteract);
        // The punch is a tween on the body, started by the success. After the 2 s below it must
        // have ended and left the scale at exactly one.
        Assert.True(t.Host.Tweens.IsTweening(body));

        t.RunSeconds(2f);
        Assert.Equal(1, station.interactions); // stopped: nothing more while he stays
        Assert.True(Engaged(player, station));
        Assert.Equal(Vector3.One, body.transform.localScale);
    }

    [Fact]
    public void Leaving_at_ninety_percent_drops_the_attempt_and_coming_back_starts_from_zero()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var station = k.Station0;
        var (highlight, timer, fill, _) = k.Parts[station];
        var player = k.Player();

        k.Move(player, Vector3.Zero);
        // Together with the frames of the move this brings the timer to about 0.9 of the required
        // second without completing it.
        t.RunSeconds(0.85f);
        Assert.InRange(station.InteractionTimer, 0.85f, 0.95f);

        k.Move(player, Away);
        Assert.True(Free(player));
        Assert.True(station.CanInteract());
        Assert.False(station.IsTryingToInteract);
        Assert.Equal(0f, station.InteractionTimer);
        Assert.False(highlight.activeSelf);
        Assert.False(timer.activeSelf);
        Assert.Equal(0f, fill.fillAmount);

        k.Move(player, Vector3.Zero);
        // Had the old 0.85 s been kept, this half second would have completed the attempt. No
        // action yet shows that the timer restarted, and the 0.6 s below covers the rest.
        t.RunSeconds(0.5f);
        Assert.Equal(0, station.interactions);
        Assert.True(t.RunUntil(() => station.interactions == 1, 0.6f));
    }

    /// <summary>
    /// The third case pairs the general Interactor layer with the employee role: it must behave
    /// like the dedicated layers.
    /// </summary>
    [Theory]
    [InlineData("Employee", InteractorRole.EMPLOYEE)]
    [InlineData("Customer", InteractorRole.CUSTOMER)]
    [InlineData("Interactor", InteractorRole.EMPLOYEE)]
    public void Employees_and_customers_engage_only_the_station_they_were_sent_to_and_never_see_the_highlight(string layer, InteractorRole role)
    {
        using var t = new TestHost();
        // The second station's box spans z from 5 to 7, so an actor at the origin touches only the
        // first, even if it was sent to the second.
        var k = new Kitchen(t, Vector3.Zero, new Vector3(0, 0, 6));
        var station = k.Station0;
        var highlight = k.Parts[station].highlight;
        var passerBy = k.Actor("NoTarget", layer, role);
        var sentElsewhere = k.Actor("Elsewhere", layer, role, k.Stations[1].transform);

        k.Move(passerBy, Vector3.Zero);
        k.Move(sentElsewhere, Vector3.Zero);
        // Longer than a whole attempt, so a wrongly accepted actor would have been noticed by now.
        t.RunSeconds(1.5f);
        Assert.True(Free(passerBy) && Free(sentElsewhere));
        Assert.True(station.CanInteract());
        Assert.False(highlight.activeSelf);

        // Arrives while the two refused actors still stand in the volume, which shows that they do
        // not block the station for the one sent to it.
        var sent = k.Actor("Sent", layer, role, station.transform);
        k.Move(sent, Vector3.Zero);
        Assert.True(Engaged(sent, station));
        Assert.False(highlight.activeSelf);
        Assert.True(t.RunUntil(() => station.interactions == 1, 1.1f));
    }

    [Fact]
    public void Player_at_a_busy_station_gets_the_highlight_only_and_is_engaged_in_the_step_the_employee_leaves()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var station = k.Station0;
        var (highlight, timer, fill, _) = k.Parts[station];
        var employee = k.Actor("Employee", "Employee", InteractorRole.EMPLOYEE, station.transform);
        var player = k.Player();

        k.Move(employee, Vector3.Zero);
        t.RunSeconds(0.3f);
        // He enters while the employee holds the station, so his enter report can only bring the
        // highlight. His later engagement has to come from a stay report.
        k.Move(player, new Vector3(0.3f, 0, 0));
        Assert.True(Engaged(employee, station));
        Assert.True(Free(player));
        Assert.True(highlight.activeSelf);
        t.RunSeconds(0.3f);
        Assert.InRange(station.InteractionTimer, 0.55f, 0.7f); // the employee's attempt goes on undisturbed

        // Moves the employee directly and then steps single frames, so the checks run right after
        // the exit was processed. The helper's two frames could hide a delay before the player is
        // taken on. The limit of five frames keeps a failure from looping forever.
        employee.transform.position = Away;
        int frames = 0;
        while (!Free(employee) && frames++ < 5) t.RunFrames(1);
        Assert.True(Free(employee));
        Assert.True(Engaged(player, station)); // same physics step: the exit first, then the player's stay report
        Assert.True(highlight.activeSelf);
        Assert.True(timer.activeSelf);
        // The player's attempt starts at zero; the roughly 0.6 s the employee had collected are
        // not handed on.
        Assert.InRange(fill.fillAmount, 0f, 0.05f);
    }

    [Fact]
    public void An_actor_in_two_overlapping_volumes_is_engaged_by_one_and_by_the_other_only_after_leaving_the_first()
    {
        using var t = new TestHost();
        // The boxes span x from -1.8 to 0.2 and from -0.2 to 1.8, so a sphere at the origin, from
        // -0.5 to 0.5, touches both.
        var k = new Kitchen(t, new Vector3(-0.8f, 0, 0), new Vector3(0.8f, 0, 0));
        var (first, second) = (k.Stations[0], k.Stations[1]);
        var player = k.Player();

        k.Move(player, Vector3.Zero);
        Assert.True(Engaged(player, first));
        Assert.True(second.CanInteract());
        // The highlight follows the player's presence, not the engagement, so the second station
        // shows it while it is still free.
        Assert.True(k.Parts[second].highlight.activeSelf);

        // At 1.4 the sphere covers x from 0.9 to 1.9: past the first box's edge at 0.2, but still
        // within the second, which ends at 1.8.
        k.Move(player, new Vector3(1.4f, 0, 0)); // out of the first, still inside the second
        Assert.True(Engaged(player, second));
        Assert.True(first.CanInteract());
    }

    [Fact]
    public void A_pooled_actor_deactivated_inside_the_volume_frees_the_station()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var customer = k.Actor("Customer", "Customer", InteractorRole.CUSTOMER, k.Station0.transform);
        k.Move(customer, Vector3.Zero);
        Assert.True(Engaged(customer, k.Station0));

        // The object vanishes without moving out, as happens when it goes back to a pool. The
        // station must still let go, or it would stay taken by an inactive actor.
        customer.gameObject.SetActive(false);
        t.RunFrames(2);

        Assert.True(Free(customer));
        Assert.True(k.Station0.CanInteract());
        Assert.False(k.Station0.IsTryingToInteract);
    }

    [Fact]
    public void A_station_that_keeps_its_attempt_running_acts_again_every_period()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var station = k.Station0;
        station.repeat = true;
        station.SetInteractionTime(0.5f);
        var player = k.Player();

        k.Move(player, Vector3.Zero);
        // With a period of 0.5 s, successes fall near 0.5, 1.0 and 1.5 s after engagement. The
        // fourth would need 2 s, so three are expected.
        t.RunSeconds(1.6f);

        Assert.Equal(3, station.interactions);
    }

    [Fact]
    public void A_required_time_of_zero_succeeds_in_the_first_frame()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var station = k.Station0;
        station.SetInteractionTime(0f);
        var player = k.Player();

        // Sets the position directly and stops at the first frame in which the station is taken,
        // so that the count is checked in the very frame of engagement.
        player.transform.position = Vector3.Zero;
        int frames = 0;
        while (station.CanInteract() && frames++ < 5) t.RunFrames(1);

        Assert.Equal(1, station.interactions); // engaged in the physics step, acted in the same frame's update
        // Further frames must add nothing: the attempt was stopped after its success, otherwise a
        // zero period would act again on each update.
        t.RunFrames(3);
        Assert.Equal(1, station.interactions);
    }

    [Fact]
    public void An_actor_layer_object_without_an_Interactor_is_reported_on_every_step_and_other_layers_are_ignored()
    {
        using var t = new TestHost();
        t.ExpectError("Found a sceneObject with Interactor layer but no Interactor attached");
        var k = new Kitchen(t, Vector3.Zero);
        var crate = t.Host.CreateObject("Crate");
        crate.AddComponent<SphereCollider>();
        crate.transform.position = Away;
        var crateActor = crate.AddComponent<Interactor>(); // on the default layer: ignored though it has one
        // Has an actor layer and a collider but no Interactor: the combination the station must
        // report instead of engaging.
        var ghost = t.Host.CreateObject("Ghost");
        ghost.layer = t.Host.Physics.NameToLayer("Player");
        ghost.AddComponent<SphereCollider>();
        ghost.transform.position = Away;

        k.Move(crateActor, Vector3.Zero);
        t.RunSeconds(0.5f);
        Assert.True(k.Station0.CanInteract());
        Assert.True(Free(crateActor));
        // The crate has been inside for half a second by now, so the errors counted later come
        // from the ghost alone.
        Assert.Empty(t.Errors);

        ghost.transform.position = Vector3.Zero;
        t.RunSeconds(0.1f); // five physics steps: the enter and four stays
        // One error per step: 0.1 s holds five steps of 0.02 s, and the report is repeated for as
        // long as the object stays.
        Assert.Equal(5, t.Errors.Count());
        Assert.True(k.Station0.CanInteract());
        Assert.False(k.Parts[k.Station0].highlight.activeSelf);
    }

    [Fact]
    public void CheckLayer_accepts_exactly_the_four_actor_layers()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var layers = t.Host.Physics.Layers;
        // A layer added after the four actor layers, so a test on the index range that let later
        // layers through would be caught.
        int other = layers.Add("Furniture");

        foreach (var name in new[] { "Interactor", "Player", "Employee", "Customer" })
            Assert.True(k.Station0.CheckLayer(layers.NameToLayer(name)), name);
        Assert.False(k.Station0.CheckLayer(other));
        Assert.False(k.Station0.CheckLayer(0));
    }

    [Fact]
    public void SelectionRemoved_frees_both_sides_and_hides_the_timer()
    {
        using var t = new TestHost();
        var k = new Kitchen(t, Vector3.Zero);
        var station = k.Station0;
        var player = k.Player();
        k.Move(player, Vector3.Zero);
        t.RunSeconds(0.3f);

        // Called while the player still stands inside. The checks follow without running a frame,
        // since the next stay report could engage him again at the freed station.
        station.SelectionRemoved();

        Assert.True(Free(player));
        Assert.True(station.CanInteract());
        Assert.Equal(0f, station.InteractionTimer);
        Assert.False(k.Parts[station].timer.activeSelf);
    }
}
