using morvel.codec;

namespace morvel.endpoint;

/// <summary>The script side of a session.</summary>
public interface ScriptEngineHandle
{
    /// <summary>The providers whose texts go to the scripts.</summary>
    ISet<int> getProviders();

    /// <summary>Hands the scripts an event: 1 a text, 2 the session was unloaded; a result of 3 closes the session.</summary>
    int action(int t, object? p);

    void registerScriptSender(ScriptSender sender);

    void registerMvkDataReceiver(MvkDataReceiver receiver);

    void registerProviderLoginDataManager(ProviderLoginDataManager pldm);

    /// <summary>The cache whose keys the login announces; none for no cache.</summary>
    DictionaryCache? getDictionaryCache();

    void tunnel(int providerid, int label, string data);

    void tunnel(int providerid, int label, Octets data);
}
