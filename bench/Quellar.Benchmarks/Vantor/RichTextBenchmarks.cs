using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform;
using Platform.Quorv;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// The rich-text renderer on the headless backend. A text of 2,000 shown characters in 25 lines, with 40
/// colour and 20 link tags, against the plain text of the same characters: one change (the text set and its
/// layout built) and one steady frame in which it does not change (goal: no allocation). And one
/// <see cref="QuorvEx.RefreshData"/> of a template with three references and five inline tokens.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RichTextBenchmarks
{
    public const int Characters = 2000;

    private GameHost _host = null!;
    private QuorvText _text = null!;
    private QuorvEx _rich = null!;
    private readonly string[] _variants = new string[2];
    private int _turn;

    /// <summary>2,000 characters; with markup, every 50 characters one colour tag around 25 of them and every 100 one link around 20.</summary>
    internal static string Build(bool markup, char last)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < Characters; i++)
        {
            if (markup && i % 50 == 0)
                sb.Append(i % 100 == 0 ? "<color=#FFEE88>" : "<color=red>");
            if (markup && i % 100 == 30)
                sb.Append("<link=").Append(i / 100).Append('>');
            sb.Append(i == Characters - 1 ? last : i % 80 == 79 ? '\n' : (char)('a' + i % 26));
            if (markup && i % 50 == 24)
                sb.Append("</color>");
            if (markup && i % 100 == 49)
                sb.Append("</link>");
        }
        return sb.ToString();
    }

    private void Setup(bool markup)
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("text", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(640, 1000);
        _text = go.AddComponent<QuorvText>();
        _text.fontSize = 14f;
        _variants[0] = Build(markup, 'x');
        _variants[1] = Build(markup, 'y');
        _text.text = _variants[0];
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    [GlobalSetup(Targets = [nameof(ChangePlain), nameof(SteadyFramePlain)])]
    public void SetupPlain() => Setup(markup: false);

    [GlobalSetup(Targets = [nameof(ChangeMarkup), nameof(SteadyFrameMarkup)])]
    public void SetupMarkup() => Setup(markup: true);

    [GlobalSetup(Target = nameof(RefreshThreeReferencesFiveTokens))]
    public void SetupRefresh()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var go = new GameObject("rich", typeof(RectTransform));
        go.AddComponent<QuorvText>();
        _rich = go.AddComponent<QuorvEx>();
        _rich.paramDatas.Add(new TextFormat { formatType = TextFormatType.STRING, baseData = "Gold {0} from {1} at {2}: [/big=125000/] [/comma=1234/] [/pos=5,6/] [/duration=90000/] [/key=title/]", ignoreImportData = true });
        _rich.paramDatas.Add(new TextFormat { formatType = TextFormatType.NUMBER, importData = "12345" });
        _rich.paramDatas.Add(new TextFormat { formatType = TextFormatType.STRING, importData = "the camp" });
        _rich.paramDatas.Add(new TextFormat { formatType = TextFormatType.POSITION, importData = "12,34" });
        _rich.RefreshData();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private int Change()
    {
        _turn ^= 1;
        _text.text = _variants[_turn];
        _text.ForceMeshUpdate();
        return _text.characterCount;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Change")]
    public int ChangePlain() => Change();

    [Benchmark, BenchmarkCategory("Change")]
    public int ChangeMarkup() => Change();

    [Benchmark(Baseline = true), BenchmarkCategory("SteadyFrame")]
    public void SteadyFramePlain() => _host.RunFrame();

    [Benchmark, BenchmarkCategory("SteadyFrame")]
    public void SteadyFrameMarkup() => _host.RunFrame();

    [Benchmark, BenchmarkCategory("Refresh")]
    public void RefreshThreeReferencesFiveTokens() => _rich.RefreshData();
}
