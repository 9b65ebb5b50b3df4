/// <summary>A marker type for no-build regions; it carries nothing, the manager holds the outlines.</summary>
public class RestrictedArea
{
}
