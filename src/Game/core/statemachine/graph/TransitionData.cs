namespace Grevil;

/// <summary>One link of a graph content file, by node titles, with the name of its condition (may be empty).</summary>
public sealed class TransitionData
{
    public string from = "";
    public string to = "";
    public string condition = "";
}
