using BenchmarkDotNet.Attributes;
using Tarnwick.Platform.UI;

namespace Tarnwick.Benchmarks.UI;

/// <summary>Parsing and wrapping an offer row's destination line (done once per text change, not per frame).</summary>
[MemoryDiagnoser]
public class MarkupBenchmark
{
    private const string Line = "Нижний Новгород→Ярославль<color=\"red\"> дальний рейс</color> · <color=#7FD66B>12 500</color>";

    [Benchmark]
    public int Parse() => TextMarkup.Parse(Line).Count;

    [Benchmark]
    public int ParseAndWrap() => TextLayout.Layout(TextMarkup.Parse(Line), 300f, true, s => s.Length * 14f).Count;
}
