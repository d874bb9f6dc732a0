namespace VantorLib.UI;

/// <summary>A marker that tells the scripts which data names a display element, or a subtree of them, shows.</summary>
public interface IDataRenderer
{
    string[] GetRequireDataNames();
}
