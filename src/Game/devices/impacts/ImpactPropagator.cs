using Engine;

/// <summary>The base of every impact source; for now only the diagnostics switches the building package reads.</summary>
public class ImpactPropagator : Behaviour
{
    /// <summary>Writes the "[Тяга] " lines of thrust and of the parts' physics switching.</summary>
    public static bool logThrust;

    static ImpactPropagator() => Runtime.RegisterReset(static () => logThrust = false);
}
