namespace Scripting.Tests.Fixtures;

/// <summary>An interface whose results are host collections, as a session's script side answers.</summary>
public interface IProviders
{
    ISet<int> getProviders();

    IReadOnlyList<string> names();

    long[] numbers();

    IEnumerable<int> none();

    void ping(int n);
}
