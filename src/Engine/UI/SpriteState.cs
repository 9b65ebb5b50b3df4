namespace Engine.UI;

/// <summary>Sprites a control swaps to in each state (null keeps the normal sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}
