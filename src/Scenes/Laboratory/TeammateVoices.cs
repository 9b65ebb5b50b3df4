using Engine;
using Engine.Audio;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The voice table of the crew: for every teammate a line for going to a point, patrolling, following, being hit
/// by a sleep dart, a happy reaction and a lost order, from "content/Audio/Voices" (file names: id_key.wav, lower case).
/// </summary>
public static class TeammateVoices
{
    public const string Folder = "Audio/Voices";

    /// <summary>The voice keys said: the panel's commands that become current, the dart, the reactions' key and the lost order's shrug.</summary>
    public static readonly string[] Keys = { "MoveToPoint", "Patrol", "Follow", "Tranquil", HappyKey, "ActionLost" };

    public const string HappyKey = "Happy";

    public static TeammatesSoundsController Build()
    {
        var controller = new GameObject("TeammatesSoundsController").AddComponent<TeammatesSoundsController>();
        foreach (var crewmate in TeammateTemplates.Crew)
            foreach (var key in Keys)
            {
                var row = new TeammatesSoundsByName { TeammateName = crewmate.Id, CommandID = key };
                var clip = AudioClip.LoadContent(Path.Combine(Folder, crewmate.Id.ToLowerInvariant() + "_" + key.ToLowerInvariant() + ".wav"));
                if (clip != null) row.Sounds.Add(clip);
                controller.soundsSettings.Add(row);
            }
        return controller;
    }
}
