namespace morvel.endpoint;

/// <summary>The scripts' cached dictionaries; the login announces their keys.</summary>
public interface DictionaryCache
{
    void put(string key, string value);

    string? get(string key);

    ICollection<string> keys();
}
