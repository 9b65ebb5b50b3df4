/// <summary>The item-state service of the shop, reached through the service locator.</summary>
public interface IItemStatus;
