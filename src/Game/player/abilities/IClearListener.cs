/// <summary>Told when the building manager clears the scene.</summary>
public interface IClearListener
{
    void OnClear();
}
