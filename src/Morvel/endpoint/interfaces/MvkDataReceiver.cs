namespace morvel.endpoint;

/// <summary>Takes key-bundle data the server pushes; calls <paramref name="done"/> once stored.</summary>
public interface MvkDataReceiver
{
    void onMvkData(string mvkdata, Action done);
}
