namespace Platform.Quorv;

/// <summary>One "&lt;link=ID&gt;" of a rich text: its first shown character, how many characters it spans, and the id as written.</summary>
public readonly record struct QuorvLinkInfo(int firstCharacterIndex, int characterCount, string id);
