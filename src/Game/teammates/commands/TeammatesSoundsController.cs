using _Game.Scripts.Utility;
using Engine;
using Keldra.Core;
using Utility.EventBusSystem.Subscription;
using Utility.EventBusSystem.EventBus;

/// <summary>
/// Answers every command, happy reaction and dart hit with the teammate's voice: a random clip of the first row for
/// the teammate and the key. Every line said, or stopped, is written to the log, so silent runs show what was said.
/// </summary>
public class TeammatesSoundsController : Behaviour
{
    public List<TeammatesSoundsByName> soundsSettings = new();
    public bool isEnabled = true;
    readonly Subscriptions subscriptions = new();

    public TeammateController? TeammateController => TeammateController.Instance;

    protected override void Start()
    {
        subscriptions.Add(EventBus.Subscribe<OnBehaviourApply>(e => BehaviourApply(e.ExecuterName, e.CommandID, e.IsActive)));
    }

    protected override void OnDestroy()
    {
        subscriptions.UnsubscribeAll();
        base.OnDestroy();
    }

    public void BehaviourApply(string executerName, string behaviourID, bool isActive)
    {
        if (!isActive || !isEnabled) return;
        TeammatesSoundsByName? row = null;
        foreach (var candidate in soundsSettings)
            if (candidate.CommandID == behaviourID && candidate.TeammateName == executerName)
            {
                row = candidate;
                break;
            }
        var roster = TeammateController;
        if (roster == null || !roster.GetTeammateByName(executerName, out var teammate) || teammate == null)
        {
            EngineLog.LogError("Not found " + executerName, this);
            return;
        }
        if (row != null && row.Sounds.Count > 0)
        {
            var clip = row.Sounds.GetRandomElement();
            EngineLog.Log("[Voice] " + executerName + " " + behaviourID + " " + (clip != null ? clip.name : ""), this);
            teammate.PlayAudioClip(clip, row.loop);
            return;
        }
        EngineLog.LogError("Not found " + behaviourID, this);
        EngineLog.Log("[Voice] stop " + executerName, this);
        teammate.StopSound();
    }
}
