using BenchmarkDotNet.Attributes;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;

namespace Sipario.Bench;

/// <summary>
/// A frame of act 1's square, headless, with Lia walking to and fro and the passers-by crossing it:
/// the frame's logic alone, and the logic with the frame's draw list built.
/// </summary>
[MemoryDiagnoser]
public class Act1SquareBenchmark
{
    private string data = "";
    private HeadlessHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        data = Directory.CreateTempSubdirectory("sipario-bench-").FullName;
        host = Act1Square.Open(data, seed: 7);
        if (!Act1Square.InSquareWithControl())
        {
            throw new InvalidOperationException("act 1 did not reach the square with control");
        }
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(data, recursive: true);

    [Benchmark]
    public void Frame()
    {
        Walk();
        host.RunFrame();
    }

    [Benchmark]
    public int FrameWithDrawList()
    {
        Walk();
        return host.RunFrameAndDraw().Count;
    }

    /// <summary>Two seconds left, two seconds right, so the walk stays in the square.</summary>
    private void Walk()
    {
        frame++;
        host.Input.KeysHeld.Clear();
        host.Input.KeysHeld.Add((frame / 120) % 2 == 0 ? Key.Left : Key.Right);
    }
}
