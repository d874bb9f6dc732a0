using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using VantorLib;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// Expanding "[%name%]" markers with <see cref="LanguageManager.CheckCustomeKey"/> against the lazy regular
/// expression it once used (the baseline), on a short localised text with two markers and on 20 KB of
/// repeated "[%" without an end, where the expression goes back over the rest of the text at each start.
/// </summary>
[MemoryDiagnoser]
public class CustomMarkerBenchmarks
{
    private static readonly Regex s_lazy = new(@"\[%(?<value>.+?)%\]", RegexOptions.Compiled);

    private readonly LanguageManager _lm = LanguageManager.Instance;

    [Params("short", "starts")]
    public string Text { get; set; } = "short";

    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _lm.SetCustomKey("bench_player", "Ayla");
        _lm.SetCustomKey("bench_guild", "Stormwatch");
        _text = Text == "short"
            ? "Welcome back, [%bench_player%] of [%bench_guild%]! Your rewards are waiting."
            : string.Concat(Enumerable.Repeat("[%", 10_000));
    }

    [Benchmark(Baseline = true)]
    public string LazyExpression() => s_lazy.Replace(_text, m => _lm.GetCutomeKey(m.Groups["value"].Value));

    [Benchmark]
    public string OnePass() => _lm.CheckCustomeKey(_text);
}
