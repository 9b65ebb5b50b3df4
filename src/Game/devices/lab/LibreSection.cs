namespace _Game.Scripts.Items;

/// <summary>The pans of the balance scale.</summary>
public enum LibreSection
{
    Right = 0,
    Left = 1,
}
