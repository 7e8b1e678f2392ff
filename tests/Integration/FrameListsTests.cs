using BistroBloom.Bench;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The per-frame lists and the physics world's live colliders are patched as objects come, go and move; on the real restaurant, played by the bench's
/// buyer (units unpacked, waiters hired, dishes made, carried and served, guests from their pools), they must hold
/// at every frame exactly what a fresh walk of the hierarchy collects, in the same order.
/// </summary>
public class FrameListsTests
{
    [Fact]
    public void Patched_lists_match_a_fresh_walk_at_every_frame_of_play()
    {
        var sim = new IdleSimulation("Golden Whisk", seed: 3);
        for (int frame = 0; frame < 240 * 60; frame++)
        {
            sim.Run(IdleSimulation.Step);
            Assert.True(sim.Host.Lists.MatchesFreshWalk(), $"lists differ from the hierarchy at frame {frame}");
            Assert.True(sim.Host.Physics.LiveMatchesWalk(), $"live colliders differ from the hierarchy at frame {frame}");
        }
        Assert.True(sim.OrdersServed > 20);
        Assert.True(sim.Host.Lists.Rebuilds <= 2, $"{sim.Host.Lists.Rebuilds} full walks");
    }
}
