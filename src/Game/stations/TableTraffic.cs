using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Stations;

/// <summary>
/// Beside a table station's handler: remembers when its guests leave their tables, so that the tables' panel can
/// say how many guests the tables hosted in the last minute. Its tables report each guest that leaves.
/// </summary>
public class TableTraffic : Component
{
    // More departures than a minute can hold at any speed the restaurant reaches; the oldest are overwritten.
    private const int KEPT = 256;

    private readonly double[] _departures = new double[KEPT];
    private int _next;
    private int _count;

    /// <summary>A guest left one of the station's tables.</summary>
    public void GuestLeft()
    {
        _departures[_next] = Time.Time;
        _next = (_next + 1) % KEPT;
        if (_count < KEPT) _count++;
    }

    /// <summary>Guests who left in the last <paramref name="seconds"/> seconds.</summary>
    public int GuestsInLast(double seconds)
    {
        double since = Time.Time - seconds;
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_departures[i] > since) n++;
        return n;
    }
}
