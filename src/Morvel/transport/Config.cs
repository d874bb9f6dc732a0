namespace morvel.net;

/// <summary>Marks a manager's configuration.</summary>
public interface Config
{
}
