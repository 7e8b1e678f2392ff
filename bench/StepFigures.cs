namespace BistroBloom.Bench;

/// <summary>Mean and 99th percentile of the recorded step times from a frame on; p99 leaves out the frames in which the scripted player acted.</summary>
public readonly record struct StepFigures(double Mean, double P99, int PlayerFrames)
{
    public static StepFigures Of(IdleSimulation sim, int fromFrame)
    {
        var times = sim.FrameMicros;
        var player = sim.PlayerFrames;
        int n = times.Count - fromFrame;
        if (n <= 0) return default;
        double sum = 0;
        var game = new List<double>(n);
        int playerFrames = 0;
        for (int i = fromFrame; i < times.Count; i++)
        {
            sum += times[i];
            if (player[i]) playerFrames++;
            else game.Add(times[i]);
        }
        game.Sort();
        double p99 = game.Count == 0 ? 0 : game[(int)Math.Min(game.Count - 1, Math.Ceiling(game.Count * 0.99) - 1)];
        return new StepFigures(sum / n, p99, playerFrames);
    }
}
