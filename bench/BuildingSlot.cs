using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Bench;

/// <summary>
/// A slot of resting placed parts for the play scene: foundations on the laboratory floor, a wall on each one's
/// north edge and four stacks of crates on top, cell by cell on free floor only (a cell that would cut into the
/// laboratory's walls or furniture is skipped), so that after settling every body is kinematic or asleep.
/// </summary>
internal static class BuildingSlot
{
    const float Pitch = 2.2f;
    const int CratesHigh = 3;

    /// <summary>A record of about <paramref name="parts"/> parts laid out on the free floor of the live play scene.</summary>
    public static SaveData Make(int parts)
    {
        var spawn = GameObject.Find("Player")?.transform.position ?? GameObject.Find("PlayerSpawn")?.transform.position ?? Vector3.Zero;
        // The load puts the player where the record says: where it stands now, clear of the parts.
        var record = new SaveData { SaveName = "Parts " + parts, PlayerPosition = new CustomVector(spawn) };
        if (parts == 0) return record;
        // Everything counts, floors and ramps too; the box starts just above the floor's top.
        const int blocking = Physics.AllLayers;
        var hits = new Collider[8];
        // Where the player stands stays clear, so nothing rests against the player.
        for (float z = -15f; z <= 22.5f && record.Data.Count < parts; z += Pitch)
        for (float x = -26.5f; x <= 26.5f && record.Data.Count < parts; x += Pitch)
        {
            var centre = new Vector3(x, 1.59f, z);
            if (Vector3.Distance(new Vector3(x, spawn.Y, z), spawn) < 4f) continue;
            if (Physics.OverlapBoxNonAlloc(centre, new Vector3(1.05f, 1.57f, 1.05f), hits, Quaternion.Identity, blocking, QueryTriggerInteraction.Ignore) > 0) continue;
            Add(record, "foundation", "Foundation", new Vector3(x, 0f, z));
            Add(record, "wall", "Wall", new Vector3(x, 0.5f, z + 0.9f));
            for (int stack = 0; stack < 4; stack++)
                for (int level = 0; level < CratesHigh; level++)
                    Add(record, "crate", "Crate", new Vector3(x + (stack % 2 == 0 ? -0.45f : 0.45f), 0.5f + level * 0.81f, z + (stack < 2 ? -0.52f : 0.32f)));
        }
        if (record.Data.Count > parts) record.Data.RemoveRange(parts, record.Data.Count - parts);
        if (record.Data.Count < parts) throw new InvalidOperationException($"Only {record.Data.Count} parts fit on the free floor");
        return record;
    }

    static void Add(SaveData record, string id, string name, Vector3 at)
        => record.Data.Add(new BuildingPart.SaveSettings { m_Identifier = id, m_Name = name, m_Position = at, m_Rotation = Vector3.Zero, m_Scale = Vector3.One });

    public static string Json(SaveData record) => SaveRecordJson.Write(record, pretty: true);
}
