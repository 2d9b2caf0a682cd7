namespace Kaldrix.Engine.UI;

/// <summary>A stretch of text with one style. Null colour or size means the text component's own.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, float? Size = null, bool Bold = false, bool Italic = false);
