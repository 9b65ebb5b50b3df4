using System.Numerics;
using Keldra.Interactions;

/// <summary>A teammate, in its least form until the teammate subsystem lands: an interactable that can be warped.</summary>
public class Teammate : Interactable, ICommandExecuter
{
    public object? currentCommand => null;

    public bool CommandState(string commandID) => false;

    /// <summary>The localisation key of the teammate's name.</summary>
    public string nameLoc = "";

    /// <summary>Teleports the teammate to a pose.</summary>
    public void Warp(Vector3 position, Quaternion rotation) => transform.SetPositionAndRotation(position, rotation);
}
