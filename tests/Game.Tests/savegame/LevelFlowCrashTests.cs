using System.Globalization;
using Xunit.Abstractions;
using Aim = Game.Tests.SaveGame.LevelCrashWorker.Aim;

namespace Game.Tests.SaveGame;

/// <summary>
/// The real level flow killed again and again: a worker process plays levels with the careful
/// autoplay and kills itself inside the save pass of a level result or a board change, or at any
/// moment; the next start must find a state that one of the passes took, never a mix of two.
/// </summary>
public sealed class LevelFlowCrashTests(ITestOutputHelper output)
{
    /// <summary>Kills in the suite; tools/level-kill-loop.sh runs the same loop longer through this variable.</summary>
    const string KillsVariable = "LEVEL_FLOW_KILLS";
    const int SuiteKills = 30;
    const string FreshState = "campaignMode=;money=;keyCollected=;mergeBoard=;";

    [Fact]
    public void A_level_flow_killed_at_random_moments_always_restarts_in_a_state_the_game_saved()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable(KillsVariable), CultureInfo.InvariantCulture, out var asked) ? asked : SuiteKills;
        var chains = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);
        var tallies = new Tally[chains];
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
            tallies[chain] = RunChain(chain, kills / chains + (chain < kills % chains ? 1 : 0)));

        var total = tallies.Aggregate(new Tally(), (sum, t) => sum.Add(t));
        output.WriteLine(total.ToString());
        Assert.Equal(kills, total.Kills);
        Assert.True(total.Newest + total.Previous + total.Older == kills + total.Stalls);
    }

    /// <summary>One data folder killed <paramref name="kills"/> times in a row, each start checking what the kill before it left.</summary>
    static Tally RunChain(int chain, int kills)
    {
        var tally = new Tally();
        var folder = Directory.CreateTempSubdirectory("crowdclash-level-kills-").FullName;
        var random = new Random(4100 + chain);
        try
        {
            var held = new HashSet<string>(StringComparer.Ordinal) { FreshState };
            var saved = new List<string>();
            for (var run = 0; ; run++)
            {
                var aim = tally.Kills == kills ? Aim.CheckOnly : random.Next(10) switch
                {
                    < 4 => Aim.LevelResult,
                    < 8 => Aim.BoardChange,
                    _ => Aim.AnyMoment,
                };
                using var worker = new CrashWorker("Game.Tests.dll", LevelCrashWorker.Argument, folder, random.Next().ToString(CultureInfo.InvariantCulture), aim.ToString());
                var exit = worker.WaitForExit(120);
                var lines = worker.Lines.ToList();
                var restored = lines.FirstOrDefault(l => l.StartsWith("restored ", StringComparison.Ordinal))?["restored ".Length..];
                Assert.True(restored != null, $"chain {chain} run {run}: the worker never read the save (exit {exit}): {worker.Errors}");
                Assert.True(held.Contains(restored), $"chain {chain} run {run}: after a kill aimed at {tally.LastAim} the save holds a state no pass took:\n{restored}\nthe last passes took:\n{string.Join('\n', saved.TakeLast(3))}");
                tally.Count(restored, saved, lines.Contains("journal"));
                if (aim == Aim.CheckOnly)
                {
                    Assert.True(exit == 0, $"chain {chain}: the checking start failed: {worker.Errors}");
                    break;
                }

                // The autoplay may find no way on in a state it never met (it then ends with its assertion): that run is not a kill, but what it saved is checked all the same.
                var stalled = exit != 137 && worker.Errors.Contains("Xunit.Sdk.", StringComparison.Ordinal);
                Assert.True(exit == 137 || stalled, $"chain {chain} run {run}: the worker ended with {exit} instead of its kill: {worker.Errors}");
                saved = [.. lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => l["saved ".Length..])];
                held = [restored, .. saved];
                if (stalled)
                    tally.Stalled(worker.Errors);
                else
                    tally.Aimed(aim);
                Assert.True(tally.Stalls <= kills, $"chain {chain}: the autoplay kept stopping on its own: {tally.StallReason}");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        return tally;
    }

    /// <summary>What the kills of a chain aimed at and what each next start found.</summary>
    sealed class Tally
    {
        int results;
        int boards;
        int anyMoments;
        int journals;
        bool first = true;

        public int Kills { get; private set; }

        public int Newest { get; private set; }

        public int Previous { get; private set; }

        public int Older { get; private set; }

        public Aim LastAim { get; private set; }

        /// <summary>Runs whose autoplay stopped on its own before the kill, and the first reason.</summary>
        public int Stalls { get; private set; }

        public string? StallReason { get; private set; }

        public void Stalled(string errors)
        {
            Stalls++;
            StallReason ??= errors.Split('\n')[0];
        }

        public void Aimed(Aim aim)
        {
            Kills++;
            LastAim = aim;
            results += aim == Aim.LevelResult ? 1 : 0;
            boards += aim == Aim.BoardChange ? 1 : 0;
            anyMoments += aim == Aim.AnyMoment ? 1 : 0;
        }

        /// <summary>Counts which pass the restored state came from: the last one taken, the one before, or an earlier one (or the state at the start).</summary>
        public void Count(string restored, List<string> saved, bool journal)
        {
            if (first)
            {
                first = false;
                return;
            }

            journals += journal ? 1 : 0;
            if (saved.Count > 0 && saved[^1] == restored)
                Newest++;
            else if (saved.Count > 1 && saved[^2] == restored)
                Previous++;
            else
                Older++;
        }

        public Tally Add(Tally other)
        {
            Kills += other.Kills;
            results += other.results;
            boards += other.boards;
            anyMoments += other.anyMoments;
            journals += other.journals;
            Newest += other.Newest;
            Stalls += other.Stalls;
            StallReason ??= other.StallReason;
            Previous += other.Previous;
            Older += other.Older;
            return this;
        }

        public override string ToString() =>
            $"{Kills} kills ({results} in a level result's pass, {boards} in a board change's, {anyMoments} at any moment): every start found a state a pass took; " +
            $"the newest pass's {Newest} times, the one before {Previous}, an earlier one {Older}; {journals} starts finished a journal a kill had left" +
            (Stalls > 0 ? $"; {Stalls} runs ended before their kill as the autoplay found no way on ({StallReason})" : string.Empty);
    }
}
