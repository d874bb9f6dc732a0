namespace VantorLib.UI;

/// <summary>What a Lua table registered with <see cref="TextFormat.SetLuaCallback"/> receives when a position link is clicked.</summary>
public interface ILuaQuorvCallback
{
    /// <summary>A position link was clicked: its raw data (not the display text) and the rich text it is in.</summary>
    void OnPosClick(string data, QuorvEx source);
}
