namespace _Game.Scripts.SaveSystem;

/// <summary>Told by the building manager before the part it sits on is destroyed.</summary>
public interface IClearListener
{
    void OnClear();
}
