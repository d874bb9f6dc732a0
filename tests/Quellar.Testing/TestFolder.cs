namespace Quellar.Testing;

/// <summary>A fresh folder under the temporary folder, deleted with what it holds on disposal.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder(string prefix = "quellar-tests") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>A path below the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temporary folder is cleaned in time.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
