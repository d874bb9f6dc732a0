namespace VantorLib;

/// <summary>The scripts' receiver of messages from the Android side; a script table implements it.</summary>
public interface ISDKManagerAdapter
{
    /// <summary>A text message from the Android side.</summary>
    void CallFromSDK(string msg);
}
