using System.Numerics;
using Platform;
using Vantor.Tests.bundles;

namespace Vantor.Tests.boot;

/// <summary>Packages with or without the base pack, a stand-in store downloader, and clicks on the screen.</summary>
public abstract class BootTestBase : VantorEngineTestBase
{
    internal BootTestBase()
    {
    }

    protected HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    /// <summary>Writes an archive at <paramref name="path"/>, holding "assets/data.kpf" or only another entry.</summary>
    protected static void WriteArchive(string path, bool withBasePack) =>
        TestZip.WriteFile(path, [new TestZip.Item(withBasePack ? "assets/data.kpf" : "assets/other.bin", [1, 2, 3])]);

    /// <summary>Clicks at a point given from the screen's top-left, over two frames (press, release).</summary>
    protected void ClickAt(float x, float yFromTop)
    {
        var input = Backend.NextInput;
        input.PointerPresent = true;
        input.PointerPosition = new Vector2(x, Screen.height - yFromTop);
        input.Buttons[0] = true;
        Host.RunFrame();
        input.Buttons[0] = false;
        Host.RunFrame();
    }
}
