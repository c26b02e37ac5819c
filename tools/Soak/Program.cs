/*
 * Runs one of three checks and turns its result into an exit code: 0 when it passed, 1 when it
 * found failures, 2 when there is no content folder. Arguments are gathered as name and value
 * pairs, then the font fuzz, the storage fuzz and the monkey soak are considered in that order,
 * and the first one chosen ends the program. The content folder is settled before the choice, so
 * the storage fuzz needs one too.
 */
using Sipario.Engine.Content;
using Sipario.Soak;

// sipario-soak [--minutes N] [--seed S] [--speed human|inhuman|mixed] [--seconds-per-act N] [--content DIR]
//              [--fuzz-storage N] [--fuzz-fonts N]
var options = new Dictionary<string, string>(StringComparer.Ordinal);
// Steps by whole pairs, so a last name without a value is left out; a name given twice keeps its
// later value.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    options[args[i]] = args[i + 1];
}

var content = options.GetValueOrDefault("--content") ?? ContentLocator.Find();
if (content is null || !Directory.Exists(content))
{
    Console.Error.WriteLine("No content folder was found; pass --content DIR.");
    return 2;
}

var seed = int.Parse(options.GetValueOrDefault("--seed", "1"), System.Globalization.CultureInfo.InvariantCulture);
if (options.TryGetValue("--fuzz-fonts", out var fontCases))
{
    // Ordinal order keeps the report in the same order on every machine.
    var fonts = Directory.GetFiles(Path.Combine(content, "fonts"), "*.ttf").Order(StringComparer.Ordinal).ToList();
    var passed = true;
    foreach (var font in fonts)
    {
        var fuzz = FontFuzz.Run(font, seed, int.Parse(fontCases, System.Globalization.CultureInfo.InvariantCulture));
        Console.WriteLine($"{Path.GetFileName(font)}: {fuzz.Summary}");
        foreach (var failure in fuzz.Failures)
        {
            Console.WriteLine("  " + failure);
        }

        // The fuzz has already run by now, so one failing font does not stop the rest from being
        // tested.
        passed &= fuzz.Passed;
    }

    return passed ? 0 : 1;
}

if (options.TryGetValue("--fuzz-storage", out var cases))
{
    var fuzz = StorageFuzz.Run(seed, int.Parse(cases, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromSeconds(5));
    Console.WriteLine(fuzz.Summary);
    foreach (var failure in fuzz.Failures)
    {
        Console.WriteLine("  " + failure);
    }

    return fuzz.Passed ? 0 : 1;
}

var report = MonkeySoak.Run(new SoakOptions
{
    ContentRoot = Path.GetFullPath(content),
    Seed = seed,
    Minutes = double.Parse(options.GetValueOrDefault("--minutes", "10"), System.Globalization.CultureInfo.InvariantCulture),
    Speed = Enum.Parse<MonkeySpeed>(options.GetValueOrDefault("--speed", "mixed"), ignoreCase: true),
    SecondsPerAct = double.Parse(options.GetValueOrDefault("--seconds-per-act", "120"), System.Globalization.CultureInfo.InvariantCulture),
});
Console.WriteLine(report.Summary);
foreach (var failure in report.Failures)
{
    Console.WriteLine("  " + failure);
}

return report.Passed ? 0 : 1;
