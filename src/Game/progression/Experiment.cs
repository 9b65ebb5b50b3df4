using Engine;

/// <summary>An experiment definition, in its least form.</summary>
public class Experiment : DataAsset
{
}
