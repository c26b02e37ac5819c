using System.Diagnostics;
using Sipario.Fuzzing;

// Long form of the parser fuzzing (dialogue and content): runs every target (or the ones named) with seeds
// from a start seed on, until the time is up, with a watchdog per input. Any escaped exception
// or an input running past the budget is reported with its target and seed and written to
// fuzz-failures/ for replay; the exit code is the number of failures (0: none).
if (Array.IndexOf(args, "--replay") is var replay and >= 0 && replay + 2 < args.Length)
{
    // One input again, with its text and every log line it gave.
    var (target, replaySeed) = (args[replay + 1], int.Parse(args[replay + 2], System.Globalization.CultureInfo.InvariantCulture));
    var content = ContentFuzzTargets.All.ContainsKey(target);
    Console.WriteLine(content ? ContentFuzzTargets.Describe(target, replaySeed) : DialogueFuzzTargets.Describe(target, replaySeed));
    Console.WriteLine("--- log ---");
    ContentFuzzTargets.Echo = Console.Out;
    (content ? ContentFuzzTargets.All : DialogueFuzzTargets.All)[target](new Random(replaySeed));
    return 0;
}

var minutes = ReadOption(args, "--minutes", 5.0);
var seed = (int)ReadOption(args, "--seed", 1.0);
var budget = TimeSpan.FromSeconds(ReadOption(args, "--budget-seconds", 10.0));
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !double.TryParse(a, out _)).ToList();
var targets = DialogueFuzzTargets.All.Concat(ContentFuzzTargets.All).Where(t => names.Count == 0 || names.Contains(t.Key)).ToList();

var failures = 0;
var runs = 0;
var clock = Stopwatch.StartNew();
var slowest = TimeSpan.Zero;
for (; clock.Elapsed < TimeSpan.FromMinutes(minutes); seed++)
{
    foreach (var (name, target) in targets)
    {
        var current = seed;
        Exception? escaped = null;
        var watch = Stopwatch.StartNew();
        var worker = new Thread(() =>
        {
            try
            {
                target(new Random(current));
            }
            catch (Exception ex)
            {
                escaped = ex;
            }
        }, 16 * 1024 * 1024)
        { IsBackground = true };
        worker.Start();
        var finished = worker.Join(budget);
        slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
        runs++;
        if (finished && escaped is null)
        {
            continue;
        }

        failures++;
        var reason = finished ? escaped!.ToString() : $"still running after {budget.TotalSeconds} s";
        Console.WriteLine($"FAIL {name} seed {current}: {reason.Split('\n')[0]}");
        Directory.CreateDirectory("fuzz-failures");
        File.WriteAllText(Path.Combine("fuzz-failures", $"{name}-{current}.txt"), reason + "\n\n--- input ---\n" + (ContentFuzzTargets.All.ContainsKey(name) ? ContentFuzzTargets.Describe(name, current) : DialogueFuzzTargets.Describe(name, current)));
        if (!finished)
        {
            // A hung input keeps its thread; stop rather than pile up more of them.
            Console.WriteLine($"{runs} inputs, {failures} failure(s), stopped at the first hang");
            return failures;
        }
    }
}

Console.WriteLine($"{runs} inputs over {targets.Count} targets in {clock.Elapsed.TotalMinutes:F1} min (seeds up to {seed - 1}), slowest {slowest.TotalMilliseconds:F0} ms, {failures} failure(s)");
return failures;

static double ReadOption(string[] args, string name, double fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : fallback;
}
