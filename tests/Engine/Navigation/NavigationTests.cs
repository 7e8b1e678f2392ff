/*
 * Tests how a NavSurface bakes a floor with NavObstacles on it, and how a NavAgent plans a path
 * over it and walks it. BuildRoom loads a floor, an optional wall, any extra objects and an agent,
 * then runs one frame so that the surface bakes; obstacles added later count only after another
 * Bake. Most tests then set a destination, look at the planned path, and let Walk step the host
 * until the agent has no path left. Walk returns the positions passed on the way, and
 * DistanceOutsideBox measures how close they came to an obstacle. The floor lies in the x and z
 * axes, with y pointing up.
 */
using System.Numerics;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Scenes;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine.Navigation;

public class NavigationTests
{
    // A 20 x 20 floor around the origin with a wall across the middle: x in [-0.5, 0.5], z in [-6, 6].
    private static readonly Vector3 WallCenter = new(0, 1, 0);
    /// <summary>
    /// Full extents, not half ones: with the centre at y = 1, the height of 2 makes the wall stand
    /// on the floor and reach y = 2.
    /// </summary>
    private static readonly Vector3 WallSize = new(1, 2, 12);

    private sealed class Room
    {
        public NavSurface Surface = null!;
        public NavAgent Agent = null!;
        public GameObject Wall = null!;
    }

    /// <summary>
    /// Objects added through more are there before the first bake and so count in it. Wall stays
    /// null when wall is false.
    /// </summary>
    private static Room BuildRoom(TestHost t, Vector3 agentAt, bool wall = true, Action<Scene>? more = null)
    {
        var room = new Room();
        t.LoadScene(s =>
        {
            var floor = s.CreateObject("Floor");
            room.Surface = floor.AddComponent<NavSurface>();
            room.Surface.size = new Vector2(20, 20);
            if (wall)
            {
                room.Wall = s.CreateObject("Wall");
                room.Wall.transform.position = WallCenter;
                room.Wall.AddComponent<NavObstacle>().size = WallSize;
            }
            more?.Invoke(s);
            var chef = s.CreateObject("Chef");
            chef.transform.position = agentAt;
            room.Agent = chef.AddComponent<NavAgent>();
        });
        t.RunFrames(1); // Start: the surface bakes
        return room;
    }

    /// <summary>
    /// Horizontal distance from p to an unturned box, ignoring height; each axis counts only what
    /// goes beyond half the size. For the wall, p = (1.2, 0, 3) gives dx = 1.2 - 0.5 = 0.7 and dz =
    /// 0, so 0.7. Points inside or on the edge give 0, so a bound above zero fails for them.
    /// </summary>
    private static float DistanceOutsideBox(Vector3 p, Vector3 center, Vector3 size)
    {
        float dx = MathF.Max(MathF.Abs(p.X - center.X) - size.X / 2, 0);
        float dz = MathF.Max(MathF.Abs(p.Z - center.Z) - size.Z / 2, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Steps until the agent has no path, recording every position; fails if it takes too long.</summary>
    private static List<Vector3> Walk(TestHost t, NavAgent agent, float maxSeconds = 20f)
    {
        // Starts with the position before any step, so the list is never empty; tests that judge
        // only the walk itself skip this entry.
        var trail = new List<Vector3> { agent.transform.position };
        bool done = t.RunUntil(() =>
        {
            // Recorded before the path is checked, so the position of arrival is in the list too.
            trail.Add(agent.transform.position);
            return !agent.hasPath;
        }, maxSeconds);
        Assert.True(done, "the agent did not arrive");
        return trail;
    }

    /// <summary>
    /// Adds up the straight legs between neighbouring corners; with fewer than two corners it is 0.
    /// </summary>
    private static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    [Fact]
    public void The_path_goes_around_an_obstacle_with_clearance_and_the_walk_never_enters_it()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        var agent = room.Agent;
        agent.speed = 4f;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        // The path is complete when SetDestination returns, so it can be read without running a
        // frame first.
        Assert.False(agent.pathPending);

        var corners = agent.path;
        Assert.InRange(corners.Count, 3, 5); // smoothed: a couple of corners round the wall's end, not a cell staircase
        // Every point of every straight leg stays clear of the wall.
        for (int i = 1; i < corners.Count; i++)
        {
            // 201 points per leg, both ends included: on a leg of 12 units they lie 0.06 apart,
            // close enough to notice a leg cutting the corner of the wall.
            for (int k = 0; k <= 200; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 200f);
                Assert.True(DistanceOutsideBox(p, WallCenter, WallSize) > 0.3f, $"leg {i} comes within 0.3 of the wall at {p}");
            }
        }
        // Round the nearer end of the wall, close to the shortest way (about 17.3 with half a unit of clearance).
        Assert.InRange(PathLength(corners), 16.5f, 18.5f);

        var trail = Walk(t, agent);
        Assert.All(trail.Skip(1), p => Assert.True(DistanceOutsideBox(p, WallCenter, WallSize) > 0.3f, $"walked to {p}"));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 1e-3f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void A_destination_off_the_floor_becomes_the_nearest_walkable_point()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 2), wall: false);
        var agent = room.Agent;
        // Still answers true, although the point is 40 units past the edge and 3 above the floor:
        // the request is moved, not refused.
        Assert.True(agent.SetDestination(new Vector3(50, 3, 2)));
        var d = agent.destination;
        // The floor ends at x = 10; the agent keeps its radius (0.5) from the edge.
        Assert.InRange(d.X, 9.3f, 9.55f);
        Assert.InRange(d.Z, 1.8f, 2.2f);
        // The height comes from the floor, not from the 3 that was asked for.
        Assert.Equal(0f, d.Y);
        Walk(t, agent);
        Assert.True(Vector3.Distance(agent.transform.position, d) < 1e-3f);
        Assert.True(room.Surface.IsWalkable(agent.transform.position));
    }

    [Fact]
    public void A_destination_inside_an_obstacle_is_pulled_out_beside_it()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        room.Agent.SetDestination(new Vector3(0.3f, 0, 2)); // inside the wall, nearer its +x face
        var d = room.Agent.destination;
        // The wall's face is at x = 0.5, and the agent's radius of 0.5 puts the first free place
        // near x = 1. The range leaves room for the size of a cell.
        Assert.InRange(d.X, 0.8f, 1.1f);
        Assert.InRange(d.Z, 1.8f, 2.2f);
        Walk(t, room.Agent);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0), wall: false, more: s =>
        {
            // A closed pen of four walls around (5, 5).
            void Wall(string n, Vector3 at, Vector3 size)
            {
                var w = s.CreateObject(n);
                w.transform.position = at;
                w.AddComponent<NavObstacle>().size = size;
            }
            // Each wall is 6 long and centred on 5, so it runs from 2 to 8 and meets its
            // neighbours at the corners, leaving no gap to slip through.
            Wall("N", new Vector3(5, 1, 8), new Vector3(6, 2, 0.4f));
            Wall("S", new Vector3(5, 1, 2), new Vector3(6, 2, 0.4f));
            Wall("E", new Vector3(8, 1, 5), new Vector3(0.4f, 2, 6));
            Wall("W", new Vector3(2, 1, 5), new Vector3(0.4f, 2, 6));
        });
        var agent = room.Agent;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        // True above means only that a path was found; the status is what tells that it stops
        // short of the target.
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        var d = agent.destination;
        Assert.True(d.X < 2f || d.X > 8f || d.Z < 2f || d.Z > 8f, $"ended inside the pen at {d}");
        // Standing right outside a wall is 3 to its middle, plus 0.2 for half its thickness, plus
        // the radius of 0.5, so 3.7 from the centre. That leaves half a unit for the size of the
        // cells.
        Assert.True(Vector3.Distance(d, new Vector3(5, 0, 5)) < 4.2f, $"ended far from the pen at {d}");
        Walk(t, agent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_walk_ends_within_the_stopping_distance(float stoppingDistance)
    {
        using var t = new TestHost();
        // The wall ends at z = -6, so at z = -8 the way is clear and the agent approaches its goal
        // in a straight line.
        var room = BuildRoom(t, new Vector3(-5, 0, -8));
        var agent = room.Agent;
        agent.stoppingDistance = stoppingDistance;
        var target = new Vector3(5, 0, -8);
        agent.SetDestination(target);
        Assert.True(agent.hasPath);
        Walk(t, agent);
        float left = Vector3.Distance(agent.transform.position, agent.destination);
        // With a stopping distance of 0 this asks for an exact landing: the last step must put the
        // agent on the destination and not merely near it.
        Assert.True(left <= stoppingDistance, $"stopped {left} from the destination");
        // The other side of the same rule: the agent stops as it reaches the distance and goes at
        // most a hundredth further in.
        Assert.True(left >= stoppingDistance - 0.01f, $"walked on to {left} from the destination");
        Assert.True(agent.remainingDistance <= agent.stoppingDistance);
        var rest = agent.transform.position;
        t.RunFrames(30);
        Assert.Equal(rest, agent.transform.position);
    }

    [Fact]
    public void Speed_is_world_units_per_second_and_the_agent_turns_toward_its_motion_at_its_angular_speed()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-8, 0, -8), wall: false);
        var agent = room.Agent;
        agent.speed = 2f;
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(8, 0, -8)); // along +x; the agent faces +z
        t.RunFrames(30);
        // 30 frames of 1/60 s at 2 units per second cover 1 unit, from -8 to -7.
        Assert.Equal(-7f, agent.transform.position.X, 3);
        // Half a second at 90 degrees per second turns it 45 degrees, halfway from +z (0) to +x
        // (90).
        Assert.Equal(45f, agent.transform.eulerAngles.Y, 1);
        Assert.Equal(2f, agent.velocity.Length(), 3);
        t.RunFrames(60);
        // Another second would be enough for 90 degrees more, but the turn ends at the direction
        // of motion and does not overshoot.
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Stopping_keeps_the_path_and_resuming_walks_on_to_the_same_destination()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        var agent = room.Agent;
        agent.SetDestination(new Vector3(5, 0, 0));
        // Copied into a list of its own, because the agent plans again before the comparison
        // further down.
        var corners = agent.path.ToList();
        t.RunFrames(40);
        agent.isStopped = true;
        var held = agent.transform.position;
        float left = agent.remainingDistance;
        t.RunFrames(60);
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);
        Assert.Equal(left, agent.remainingDistance, 4);

        // A new destination does not resume a stopped agent.
        agent.SetDestination(new Vector3(5, 0, 1));
        t.RunFrames(10);
        Assert.Equal(held, agent.transform.position);

        // Back to the first destination while still stopped; only the Resume that follows sets the
        // agent moving.
        agent.SetDestination(new Vector3(5, 0, 0));
        agent.Resume();
        // Only the ends are compared: this path was planned from where the agent was held, so its
        // earlier corners may differ.
        Assert.Equal(corners.Last(), agent.path.Last());
        var trail = Walk(t, agent);
        Assert.All(trail, p => Assert.True(DistanceOutsideBox(p, WallCenter, WallSize) > 0.3f));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void A_rebake_makes_walking_agents_replan_around_the_new_obstacle()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, -8), wall: false);
        var agent = room.Agent;
        agent.SetDestination(new Vector3(5, 0, -8));
        Assert.Equal(2, agent.path.Count); // open floor: one straight leg
        t.RunFrames(10);

        var counterAt = new Vector3(0, 0.5f, -8);
        // Covers z from -10 to -6 across the straight leg, right up to the floor's edge, so the
        // only way round is on the side of the larger z.
        var counterSize = new Vector3(2, 1, 4);
        var counter = t.Host.Scenes.ActiveScene!.CreateObject("Counter");
        counter.transform.position = counterAt;
        counter.AddComponent<NavObstacle>().size = counterSize;
        t.RunFrames(1);
        Assert.Equal(2, agent.path.Count); // obstacles count only from the next bake
        room.Surface.Bake();

        // No destination is set again: the bake alone must make the agent plan a new way to the
        // old one.
        var trail = Walk(t, agent);
        Assert.All(trail, p => Assert.True(DistanceOutsideBox(p, counterAt, counterSize) > 0.3f, $"walked to {p}"));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, -8)) < 1e-3f);
    }

    [Fact]
    public void Only_enabled_obstacles_within_the_agents_height_block_and_turned_obstacles_block_their_turned_footprint()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, Vector3.Zero, wall: false, more: s =>
        {
            var lamp = s.CreateObject("Lamp"); // hangs above the agents' heads
            // With a height of 1 its underside is at y = 2.5, so the floor below it stays open.
            lamp.transform.position = new Vector3(-5, 3, 0);
            lamp.AddComponent<NavObstacle>().size = new Vector3(2, 1, 2);
            var crate = s.CreateObject("Crate"); // switched off
            crate.transform.position = new Vector3(5, 0.5f, 0);
            crate.AddComponent<NavObstacle>().enabled = false;
            var table = s.CreateObject("Table"); // a 4 x 0.5 plank turned by 45 degrees
            table.transform.position = new Vector3(0, 0.5f, 6);
            table.transform.eulerAngles = new Vector3(0, 45, 0);
            table.AddComponent<NavObstacle>().size = new Vector3(4, 1, 0.5f);
        });
        var surface = room.Surface;
        Assert.True(surface.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.True(surface.IsWalkable(new Vector3(5, 0, 0)));
        // From the table's centre this is (1.2, -1.2), right on the turned long axis and about 1.7
        // out, within the half length of 2.
        Assert.False(surface.IsWalkable(new Vector3(1.2f, 0, 4.8f))); // on the turned plank
        // 1.6 along x from the centre is about 1.13 away from the turned axis, more than half the
        // plank's width plus the radius, 0.25 + 0.5 = 0.75.
        Assert.True(surface.IsWalkable(new Vector3(1.6f, 0, 6f))); // beside it, where the unturned plank would be
        Assert.False(surface.IsWalkable(new Vector3(9.8f, 0, 0))); // within the radius of the floor's edge
        Assert.False(surface.IsWalkable(new Vector3(30, 0, 0)));
    }

    [Fact]
    public void Line_of_sight_agrees_with_walkability_at_its_ends_even_on_a_cell_border()
    {
        using var t = new TestHost();
        var surface = BuildRoom(t, new Vector3(-5, 0, 0)).Surface;
        // With 0.25 cells from x = -10, x = -1 is the border between the last walkable cell and the wall's margin.
        var from = new Vector3(-3, 0, 2);
        var onBorder = new Vector3(-1f, 0, 2);
        // (-1 + 10) / 0.25 is exactly 36, so the point falls into the cell that starts there, and
        // that one is blocked.
        Assert.False(surface.IsWalkable(onBorder));
        Assert.False(surface.HasLineOfSight(from, onBorder));
        // Asked from the other end as well, since the answer must not depend on which end the line
        // starts from.
        Assert.False(surface.HasLineOfSight(onBorder, from));
        // (-1.001 + 10) / 0.25 is about 35.996, which falls into cell 35, the last free one.
        var justShort = new Vector3(-1.001f, 0, 2);
        Assert.True(surface.IsWalkable(justShort));
        Assert.True(surface.HasLineOfSight(from, justShort));
        // Sliding along the margin, parallel to the wall, stays in sight.
        Assert.True(surface.HasLineOfSight(justShort, justShort + new Vector3(0, 0, 2)));
    }

    [Fact]
    public void Floors_made_of_several_rectangles_join_without_a_seam()
    {
        using var t = new TestHost();
        NavSurface surface = null!;
        NavAgent agent = null!;
        t.LoadScene(s =>
        {
            // An L: a 10 x 2 corridor along x and a 2 x 10 corridor along z, touching at the corner.
            var floor = s.CreateObject("Floor");
            surface = floor.AddComponent<NavSurface>();
            surface.center = new Vector3(5, 0, 1);
            surface.size = new Vector2(10, 2);
            // Centre, then size: this covers x from 8 to 10 and z from 2 to 12. It only touches
            // the first area, along z = 2, without overlapping it, so treating each rectangle's
            // edge as the floor's edge would leave a blocked strip there.
            surface.extraAreas.Add(new NavRect(new Vector2(9, 7), new Vector2(2, 10)));
            var chef = s.CreateObject("Chef");
            chef.transform.position = new Vector3(1, 0, 1);
            agent = chef.AddComponent<NavAgent>();
        });
        t.RunFrames(1);
        Assert.True(surface.IsWalkable(new Vector3(9, 0, 2))); // across the join
        agent.SetDestination(new Vector3(9, 0, 11));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Walk(t, agent);
        Assert.True(Vector3.Distance(agent.transform.position, agent.destination) < 1e-3f);
        // The corridor ends at z = 12, so 11 is further from the edge than the radius and the
        // destination is kept as it was asked for.
        Assert.Equal(11f, agent.transform.position.Z, 3);
    }

    [Fact]
    public void Moving_the_object_during_a_walk_replans_from_where_it_is()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        var agent = room.Agent;
        agent.SetDestination(new Vector3(-5, 0, 9));
        t.RunFrames(5);
        agent.transform.position = new Vector3(5, 0, 0); // teleported behind the wall by something else
        var trail = Walk(t, agent);
        Assert.All(trail.Skip(1), p => Assert.True(DistanceOutsideBox(p, WallCenter, WallSize) > 0.3f, $"walked to {p}"));
        // The goal outlives the move: it arrives at the destination set before, by a path planned
        // from the new place.
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(-5, 0, 9)) < 1e-3f);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_floor_and_disabling_drops_the_path()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        var agent = room.Agent;
        Assert.True(agent.Warp(new Vector3(0, 2, 0))); // into the wall
        // The requested point lies inside the wall, so Warp has to choose a free place near it
        // instead of refusing.
        Assert.True(room.Surface.IsWalkable(agent.transform.position));
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(0f, agent.transform.position.Y);

        agent.SetDestination(new Vector3(5, 0, 5));
        agent.enabled = false;
        Assert.False(agent.hasPath);
        agent.enabled = true;
        var at = agent.transform.position;
        t.RunFrames(10);
        // Enabling the agent again does not bring back the dropped path, so it stays put until it
        // gets a new destination.
        Assert.Equal(at, agent.transform.position);
    }

    [Fact]
    public void Without_a_surface_the_agent_walks_straight_and_warns_once()
    {
        using var t = new TestHost();
        NavAgent agent = null!;
        t.LoadScene(s =>
        {
            var go = s.CreateObject("Customer");
            agent = go.AddComponent<NavAgent>();
        });
        agent.SetDestination(new Vector3(3, 0, 4));
        Walk(t, agent);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(3, 0, 4)) < 1e-3f);
        agent.SetDestination(Vector3.Zero);
        Walk(t, agent);
        // Both walks went without a surface, yet the second adds no warning of its own.
        Assert.Single(t.Warnings, w => w.Contains("no NavSurface"));
    }

    [Fact]
    public void A_disabled_agent_ignores_destinations()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        // Switches off the object and not the agent's own flag; that must count as disabled too.
        room.Agent.gameObject.SetActive(false);
        Assert.False(room.Agent.SetDestination(Vector3.Zero));
        room.Agent.gameObject.SetActive(true);
        // The refused destination is not kept for later: being active again does not start a walk
        // towards it.
        Assert.False(room.Agent.hasPath);
        Assert.Contains(t.Warnings, w => w.Contains("disabled"));
    }

    [Fact]
    public void Agents_copied_from_a_template_find_the_scene_surface()
    {
        using var t = new TestHost();
        var room = BuildRoom(t, new Vector3(-5, 0, 0));
        var template = t.Host.CreateTemplate("Customer");
        template.AddComponent<NavAgent>().speed = 5f;
        // A straight line from here to the destination would cross the wall. An agent that found
        // no surface walks straight, so staying clear of the wall shows that the copy uses the
        // baked one.
        var copy = t.Host.Instantiate(template, null, new Vector3(-5, 0, -2), null);
        var agent = copy.GetComponent<NavAgent>()!;
        Assert.Equal(5f, agent.speed);
        agent.SetDestination(new Vector3(5, 0, -2));
        var trail = Walk(t, agent);
        Assert.All(trail.Skip(1), p => Assert.True(DistanceOutsideBox(p, WallCenter, WallSize) > 0.3f));
    }
}
