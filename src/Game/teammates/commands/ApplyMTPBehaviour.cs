using Engine;
using Keldra.Interactions;

/// <summary>Sends the teammate to the floor point under the aim: a hidden copy of the marker is the walk's target.</summary>
public class ApplyMTPBehaviour : ApplyCommandBehaviour
{
    public PathPointPreview? pathPointPreview;
    public bool running;

    public override void StartBehaviour(ICommandExecuter? executer)
    {
        running = true;
        pathPointPreview?.Init();
    }

    protected override void Update()
    {
        if (running) pathPointPreview?.Process();
    }

    public override void StopBehaviour()
    {
        running = false;
        pathPointPreview?.SetEnabled(false);
    }

    // Usable with nothing in focus: the floor point is the target.
    public override Type? ExpectedInterfaceType() => null;

    public override bool CanUse(ICommandAssignable? assignable, out string reason)
    {
        reason = "";
        return pathPointPreview != null && pathPointPreview.IsInAvailablePosition;
    }

    public override bool Activate(ICommandExecuter? executer, ICommandAssignable? assignable, Action? onDone)
    {
        if (pathPointPreview == null) return false;
        var preview = pathPointPreview.transform;
        var marker = Instantiate(pathPointPreview.gameObject, preview.position, preview.rotation);
        marker.name = TeammateController.MoveMarkerName;
        marker.SetActive(false);
        Analytics.SendEntry(Entry(Analytics.commandApply, executer, analyticsID), "/");
        bool issued = Commands()?.ExecuteCommand(commandID, executer, null, marker.transform, _ =>
        {
            Destroy(marker);
            onDone?.Invoke();
        }) ?? false;
        // Nothing will ever complete it: the marker goes now.
        if (!issued) Destroy(marker);
        return Issued(issued);
    }
}
