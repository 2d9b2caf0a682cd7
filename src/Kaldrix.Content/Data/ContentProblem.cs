namespace Kaldrix.Content.Data;

/// <summary>One fault found in a data file: which file, which entry, which field, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Entry, string Field, string Message)
{
    public override string ToString() =>
        Field.Length == 0 ? $"{File}: {Entry}: {Message}" : $"{File}: {Entry}, field '{Field}': {Message}";
}
