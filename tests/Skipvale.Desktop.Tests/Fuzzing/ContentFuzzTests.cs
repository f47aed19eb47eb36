using System.Globalization;
using Xunit.Abstractions;

namespace Skipvale.Desktop.Tests.Fuzzing;

/// <summary>
/// Seeded mutation fuzzing of the game's real scene, prefab, stats, input, sound and material files:
/// every mutated file set is run headless and must be refused with a clean message or run, never
/// crash, hang or dump a stack trace. A run repeats exactly from its seed and mutation number;
/// SKIPVALE_FUZZ_SEED and SKIPVALE_FUZZ_MUTATIONS set both for a longer campaign by hand, and
/// SKIPVALE_FUZZ_FROM starts the campaign at a given mutation number (to repeat one failure first);
/// it stops at the first hang or after SKIPVALE_FUZZ_MAX_FAILURES failures (10).
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    private const int k_seed = 7919;
    private const int k_mutations = 300;

    [Fact]
    public void Mutated_content_is_refused_cleanly_or_runs()
    {
        int seed = Setting("SKIPVALE_FUZZ_SEED", k_seed);
        int count = Setting("SKIPVALE_FUZZ_MUTATIONS", k_mutations);
        int from = Setting("SKIPVALE_FUZZ_FROM", 0);
        int maxFailures = Setting("SKIPVALE_FUZZ_MAX_FAILURES", 10);
        using var content = new FuzzContent();
        Dictionary<string, byte[]> originals = FuzzContent.targets.ToDictionary(t => t.file, t => content.Read(t.file));
        var failures = new List<string>();
        var refused = 0;
        for (int i = from; i < from + count; i++)
        {
            var rng = new Random(unchecked(seed * 1_000_003 + i));
            FuzzTarget target = FuzzContent.targets[rng.Next(FuzzContent.targets.Length)];
            Mutation mutation = JsonMutator.Mutate(rng, target.file, originals[target.file]);
            content.Apply(mutation);
            string? problem;
            try
            {
                problem = FuzzRun.Judge(content, target.scene, target.scene == "TestLevelScene");
            }
            finally
            {
                content.Restore();
            }
            if (Skipvale.Engine.Debug.entries.Any(e => e.type == Skipvale.Engine.LogType.Error)) refused++;
            if (problem is null) continue;
            string saved = Path.Combine(Path.GetTempPath(), $"skipvale-fuzz-failure-{seed}-{i}");
            Directory.CreateDirectory(saved);
            foreach ((string file, byte[] bytes) in mutation.files) File.WriteAllBytes(Path.Combine(saved, file.Replace('/', '_')), bytes);
            failures.Add($"seed {seed}, mutation {i}, {target.file} in {target.scene} ({mutation.description}): {problem} [files kept in {saved}]");
            // A hung run goes on in the background with the engine's state: nothing after it can be judged.
            if (failures.Count >= maxFailures || problem.StartsWith(FuzzRun.hang, StringComparison.Ordinal)) break;
        }
        output.WriteLine($"{count} mutations from seed {seed}; {refused} runs logged an error; {failures.Count} failed.");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
