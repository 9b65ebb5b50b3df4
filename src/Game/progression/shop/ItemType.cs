/// <summary>How a shop item is paid for.</summary>
public enum ItemType
{
    None = 0,
    CurrencyBased = 2,
    AdRewardConsumable = 3,
    AdRewardNonConsumable = 4,
}
