using System.Reflection;
using System.Text;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The census of the real content: every restaurant of the build list is booted as the game boots it, once from a
/// fresh save and once opened with the kitchen bought (so the kitchen's objects are live), and what it holds is
/// compared with what the game's code defines. Every component type must be placed in every restaurant, every
/// raised channel heard there and every heard channel raised there, except what tests/Integration/CensusExceptions.txt
/// lists with a reason; an entry that no longer holds fails too, so the list only ever shrinks.
/// </summary>
public class CensusTests
{
    /// <summary>The restaurants of the build list: every scene after the start-up scene.</summary>
    internal static readonly (int Index, string Name)[] Restaurants = BuildList
        .Create(new ContentCatalogue(new BistroBloom.Engine.GameHost()))
        .Select((scene, index) => (index, scene.Name))
        .Where(s => s.Name != BuildList.StartupScene)
        .ToArray();

    private static readonly Lazy<IReadOnlyList<RestaurantCensus>> s_census = new(TakeCensus);

    private sealed record RestaurantCensus(int Index, string Name, List<CensusScan> Scans)
    {
        public string Label => $"{Name} ({Index})";

        /// <summary>Where a component of the type (or of a type derived from it) sits, or null.</summary>
        public string? PlacementOf(Type type)
        {
            foreach (var scan in Scans)
                foreach (var (placed, path) in scan.ComponentTypes)
                    if (type.IsAssignableFrom(placed)) return placed == type ? $"on '{path}'" : $"as {placed.Name} on '{path}'";
            return null;
        }

        public List<string> Raisers(string channel) => Scans.SelectMany(s => s.Raisers.GetValueOrDefault(channel) ?? []).Distinct().ToList();
        public List<string> Listeners(string channel) => Scans.SelectMany(s => s.Listeners.GetValueOrDefault(channel) ?? []).Distinct().ToList();
    }

    private static IReadOnlyList<RestaurantCensus> TakeCensus()
    {
        var result = new List<RestaurantCensus>();
        foreach (var (index, name) in Restaurants)
        {
            var scans = new List<CensusScan>();
            var kitchenBought = new MemorySettingsBackend();
            kitchenBought.Write(new[] { KeyValuePair.Create("KitchenLocked", SettingValue.Of(0)) });
            foreach (var (open, save) in new[] { (false, (ISettingsBackend?)null), (true, kitchenBought) })
            {
                using var game = GameSession.Boot(index, open, save);
                game.RunUntilScene(name);
                scans.Add(new CensusScan(game.Host, game.Channels));
            }
            result.Add(new RestaurantCensus(index, name, scans));
        }
        return result;
    }

    /// <summary>Every concrete component type of the game's code (its scene behaviours).</summary>
    private static List<Type> GameComponentTypes() =>
        typeof(GameBoot).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsSubclassOf(typeof(Component)))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Every_component_type_of_the_game_is_placed_in_every_restaurant()
    {
        var list = CensusExceptionList.Load();
        var problems = new List<string>();
        foreach (var type in GameComponentTypes())
        {
            var missing = s_census.Value.Where(r => r.PlacementOf(type) is null).ToList();
            list.Check(problems, CensusExceptionList.Unplaced, type.Name, missing.Select(r => r.Index),
                where => $"{type.Name} is placed in no object of {Names(missing, where)}: add it to the scene, or list it"
                    + $" as \"{CensusExceptionList.Unplaced} {type.Name} {Where(missing.Select(r => r.Index))} <why>\"",
                index => $"{type.Name} is placed in {Of(index).Label} {Of(index).PlacementOf(type)}");
        }
        Assert.True(problems.Count == 0, Report(problems));
    }

    [Fact]
    public void Every_raised_channel_is_heard_and_every_heard_channel_is_raised_in_every_restaurant()
    {
        var list = CensusExceptionList.Load();
        var problems = new List<string>();
        foreach (var channel in CensusScan.ChannelNames())
        {
            CheckEnds(list, problems, channel, CensusExceptionList.Unheard, r => r.Raisers(channel), "raised", r => r.Listeners(channel),
                "nothing there listens: bind a listener in the scene", "heard");
            CheckEnds(list, problems, channel, CensusExceptionList.Unraised, r => r.Listeners(channel), "heard", r => r.Raisers(channel),
                "nothing there raises it: place its raiser in the scene", "raised");
        }
        Assert.True(problems.Count == 0, Report(problems));
    }

    // A channel that has one end (raisers or listeners) in a restaurant must have the other end there too.
    private static void CheckEnds(CensusExceptionList list, List<string> problems, string channel, string kind,
        Func<RestaurantCensus, List<string>> present, string presentVerb, Func<RestaurantCensus, List<string>> needed, string fix, string neededVerb)
    {
        var failing = s_census.Value.Where(r => present(r).Count > 0 && needed(r).Count == 0).ToList();
        list.Check(problems, kind, channel, failing.Select(r => r.Index),
            where => $"{channel} is {presentVerb} in {Names(failing, where)} (by {First(failing, where, present)}) but {fix},"
                + $" or list it as \"{kind} {channel} {Where(failing.Select(r => r.Index))} <why>\"",
            index => present(Of(index)).Count == 0
                ? $"{channel} is not {presentVerb} in {Of(index).Label} at all"
                : $"{channel} is {neededVerb} in {Of(index).Label} (by {needed(Of(index))[0]})");
    }

    [Fact]
    public void Every_exception_names_a_component_type_or_channel_of_the_game_and_gives_a_reason()
    {
        var channels = CensusScan.ChannelNames().ToHashSet(StringComparer.Ordinal);
        var types = GameComponentTypes().GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var e in CensusExceptionList.Load().Entries)
        {
            bool known = e.Kind == CensusExceptionList.Unplaced ? types.GetValueOrDefault(e.Name) == 1 : channels.Contains(e.Name);
            if (!known)
                problems.Add($"{e.Source}: \"{e.Name}\" is no {(e.Kind == CensusExceptionList.Unplaced ? "component type (of one name) of the game" : "channel of the catalogue")}");
        }
        Assert.True(problems.Count == 0, Report(problems));
    }

    private static RestaurantCensus Of(int index) => s_census.Value.First(r => r.Index == index);

    private static string Names(IEnumerable<RestaurantCensus> restaurants, IReadOnlyCollection<int> only) =>
        string.Join(", ", restaurants.Where(r => only.Contains(r.Index)).Select(r => r.Label));

    private static string First(IEnumerable<RestaurantCensus> restaurants, IReadOnlyCollection<int> only, Func<RestaurantCensus, List<string>> who)
    {
        var all = restaurants.Where(r => only.Contains(r.Index)).SelectMany(who).Distinct().ToList();
        return all.Count <= 2 ? string.Join("; ", all) : $"{all[0]}; {all[1]} and {all.Count - 2} more";
    }

    private static string Where(IEnumerable<int> indices)
    {
        var list = indices.Order().ToList();
        return list.Count == Restaurants.Length ? "all" : string.Join(',', list);
    }

    private static string Report(List<string> problems)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{problems.Count} census problem(s) (exceptions: {CensusExceptionList.RepositoryPath}):");
        foreach (var p in problems) sb.AppendLine("- " + p);
        return sb.ToString();
    }
}

/// <summary>
/// The census's list of accepted gaps, one entry a line: KIND NAME WHERE reason (see the file's header).
/// </summary>
internal sealed class CensusExceptionList
{
    public const string RepositoryPath = "tests/Integration/CensusExceptions.txt";
    public const string Unplaced = "unplaced";
    public const string Unheard = "unheard";
    public const string Unraised = "unraised";

    public sealed record Entry(string Kind, string Name, IReadOnlySet<int> Where, string Reason, string Source);

    private CensusExceptionList(List<Entry> entries) => Entries = entries;

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>Reads the list next to the test build; a malformed line fails at once with its line number.</summary>
    public static CensusExceptionList Load()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Integration", "CensusExceptions.txt");
        var entries = new List<Entry>();
        var seen = new HashSet<(string, string)>();
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(path))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string source = $"{RepositoryPath}:{lineNumber}";
            var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 4 || parts[3].Trim().Length == 0)
                throw new Xunit.Sdk.XunitException($"{source}: \"{line}\" needs KIND NAME WHERE and a reason");
            if (parts[0] is not (Unplaced or Unheard or Unraised))
                throw new Xunit.Sdk.XunitException($"{source}: unknown kind \"{parts[0]}\" (one of {Unplaced}, {Unheard}, {Unraised})");
            var where = new HashSet<int>();
            var restaurants = CensusTests.Restaurants.Select(r => r.Index).ToHashSet();
            if (parts[2] == "all") where.UnionWith(restaurants);
            else
                foreach (string n in parts[2].Split(','))
                {
                    if (!int.TryParse(n, out int index) || !restaurants.Contains(index))
                        throw new Xunit.Sdk.XunitException($"{source}: WHERE \"{parts[2]}\" is neither \"all\" nor build indices of restaurants ({string.Join(',', restaurants)})");
                    where.Add(index);
                }
            if (!seen.Add((parts[0], parts[1])))
                throw new Xunit.Sdk.XunitException($"{source}: {parts[0]} {parts[1]} is listed twice");
            entries.Add(new Entry(parts[0], parts[1], where, parts[3].Trim(), source));
        }
        return new CensusExceptionList(entries);
    }

    /// <summary>
    /// Holds one finding against the list: <paramref name="failing"/> are the restaurants where it is true. Outside
    /// the listed restaurants it is a problem (<paramref name="describe"/> says so for those restaurants); inside them,
    /// a restaurant where it no longer holds makes the entry stale (<paramref name="resolved"/> says why).
    /// </summary>
    public void Check(List<string> problems, string kind, string name, IEnumerable<int> failing, Func<IReadOnlyCollection<int>, string> describe, Func<int, string> resolved)
    {
        var failingSet = failing.ToHashSet();
        var entry = Entries.FirstOrDefault(e => e.Kind == kind && e.Name == name);
        var uncovered = failingSet.Where(i => entry is null || !entry.Where.Contains(i)).ToList();
        if (uncovered.Count > 0) problems.Add(describe(uncovered));
        if (entry is null) return;
        var stale = entry.Where.Where(i => !failingSet.Contains(i)).Order().ToList();
        if (stale.Count > 0)
            problems.Add($"{entry.Source} \"{kind} {name}\" is no longer needed in {string.Join(", ", stale)}: {resolved(stale[0])}."
                + " Delete the entry, or narrow its WHERE to the restaurants where it still holds.");
    }
}
