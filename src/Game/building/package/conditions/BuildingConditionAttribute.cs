namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>The name, description and order under which a condition is offered to designers.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BuildingConditionAttribute : Attribute
{
    public string m_Name;
    public string m_Description;
    public int m_Order;
    public Type? m_Type { get; set; }

    public BuildingConditionAttribute(string name, string description, int order)
    {
        m_Name = name;
        m_Description = description;
        m_Order = order;
    }
}
