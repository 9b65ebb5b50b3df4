/// <summary>What a reaction feels like; a reaction may carry several.</summary>
[Flags]
public enum EmotionType
{
    neutral = 1,
    happy = 2,
    scarry = 4,
    angry = 8,
}
