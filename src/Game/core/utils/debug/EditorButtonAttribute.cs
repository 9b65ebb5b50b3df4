/// <summary>Shows a field as a button in the designer's inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class EditorButtonAttribute : Attribute
{
    public string text = "";
    public bool showInfo = true;

    public EditorButtonAttribute() { }

    public EditorButtonAttribute(string text, bool showInfo)
    {
        this.text = text;
        this.showInfo = showInfo;
    }
}
