/*
 * Bakes a folder of SVGs into PNGs and packs atlas pages from them, exiting with 0 when done, 1 on
 * bad input data and 2 on wrong arguments or a missing source folder.
 */
using ArtBaker;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ArtBaker <svg-source-folder> <png-output-folder>");
    return 2;
}

var sourceRoot = Path.GetFullPath(args[0]);
var outputRoot = Path.GetFullPath(args[1]);

if (!Directory.Exists(sourceRoot))
{
    Console.Error.WriteLine($"source folder not found: {sourceRoot}");
    return 2;
}

try
{
    var baked = FolderBaker.BakeAll(sourceRoot, outputRoot, Console.Out);
    Console.WriteLine($"baked {baked} image(s) into {outputRoot}");
    // Runs after the baking because it reads the PNGs written there.
    var pages = AtlasPacker.PackAll(sourceRoot, outputRoot, Console.Out);
    Console.WriteLine($"packed {pages} atlas page(s) into {Path.Combine(outputRoot, AtlasPacker.OutputFolder)}");
    return 0;
}
catch (InvalidDataException error)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}
