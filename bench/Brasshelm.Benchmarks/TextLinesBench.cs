using BenchmarkDotNet.Attributes;
using Brasshelm.Platform.UI;

namespace Brasshelm.Benchmarks;

/// <summary>
/// A label's line breaking: a 200 KB game name without a space laid out for the first time (its
/// widths summed, then cut by search) and again at another size (the fitting's next try), and a
/// sentence of ordinary length.
/// </summary>
[MemoryDiagnoser]
public class TextLinesBench
{
    private readonly string _huge = new('N', 200 * 1024);
    private const string Sentence = "Watch to the end to collect your reward, then play the next level";
    private readonly List<(int, int)> _spans = new();
    private TextLines _lines = null!;

    // widths that vary by character, as a font's do
    [GlobalSetup]
    public void Setup() => _lines = new TextLines(cp => 0.3f + cp % 7 * 0.1f, 0.1f);

    [Benchmark]
    public int Huge_first_layout()
    {
        // a fresh copy: a text seen for the first time
        _lines.Break(new string(_huge.AsSpan()), 28f, 420f, true, _spans);
        return _spans.Count;
    }

    [Benchmark]
    public int Huge_again_at_another_size()
    {
        _lines.Break(_huge, 25.76f, 420f, true, _spans);
        _lines.Break(_huge, 28f, 420f, true, _spans);
        return _spans.Count;
    }

    [Benchmark]
    public int Sentence_first_layout()
    {
        _lines.Break(new string(Sentence.AsSpan()), 28f, 420f, true, _spans);
        return _spans.Count;
    }
}
