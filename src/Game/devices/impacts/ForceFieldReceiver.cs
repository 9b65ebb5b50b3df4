using Engine;

/// <summary>Receives force-field pushes; movable building parts carry one. Its pushing comes with the impact system.</summary>
public class ForceFieldReceiver : Behaviour
{
}
