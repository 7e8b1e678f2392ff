/*
 * Checks the compiled-code reading of RaiseSites against a nested component, Sample, whose fields
 * stand for the different routes a channel can take through a method. The theory looks a field up
 * by name and compares the answer with the expected one; the fact asks the same of the real
 * VoidListener. Sample's methods are never run here, since only their compiled bodies matter.
 */
using System.Collections;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The census's reading of which channel fields a component's code raises.</summary>
public class RaiseSitesTests
{
    public sealed class Sample : Component
    {
        /// <summary>
        /// Keep one loading method per field: a method that raises anything counts for all the
        /// channel fields it loads, so reading OnlyKept inside Fire would turn its expected false
        /// into true.
        /// </summary>
        public VoidEvent? Direct, InRoutine, InLambda, ThroughHelper, OnlyKept, OnlyHandedOn;
        public List<VoidEvent> Several = new();
        private readonly List<Action> _later = new();

        public void Fire() => Direct?.Raise();

        public IEnumerator Later()
        {
            yield return new WaitForSeconds(1f);
            InRoutine?.Raise();
        }

        public void Queue() => _later.Add(() => InLambda?.Raise());

        public void FireAll()
        {
            foreach (var e in Several) e.Raise();
        }

        /// <summary>
        /// Calls the static helper, not a channel's own Raise, so the field counts only because the
        /// helper takes a channel parameter and raises it.
        /// </summary>
        public void FireThroughHelper() => Raise(ThroughHelper);

        private static void Raise(VoidEvent? e) => e?.Raise();

        public VoidEvent? Kept() => OnlyKept;

        public void HandOn(List<VoidEvent?> to) => to.Add(OnlyHandedOn);
    }

    [Theory]
    [InlineData(nameof(Sample.Direct), true)]
    [InlineData(nameof(Sample.InRoutine), true)]
    [InlineData(nameof(Sample.InLambda), true)]
    [InlineData(nameof(Sample.ThroughHelper), true)]
    [InlineData(nameof(Sample.Several), true)]
    [InlineData(nameof(Sample.OnlyKept), false)]
    [InlineData(nameof(Sample.OnlyHandedOn), false)]
    public void A_field_counts_as_raised_only_when_the_components_code_raises_it(string field, bool raised)
    {
        Assert.Equal(raised, RaiseSites.Raises(typeof(Sample), typeof(Sample).GetField(field)!));
    }

    [Fact]
    public void A_listener_raises_nothing_it_follows()
    {
        var followed = CensusScan.InstanceFields(typeof(VoidListener)).Where(f => RaiseSites.CarriesChannels(f.FieldType)).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(followed);
        Assert.All(followed, f => Assert.False(RaiseSites.Raises(typeof(VoidListener), f), f.Name));
    }
}
