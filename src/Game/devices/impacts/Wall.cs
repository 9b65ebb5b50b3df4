using System.Numerics;
using Engine;

/// <summary>
/// A breakable wall: kinematic pieces that gather damage from the bodies striking them and break out one by one;
/// pieces left with no holder in the wall fall after them. Previews and edited parts show a plain one-piece wall.
/// </summary>
public class Wall : Behaviour
{
    [Serializable]
    public class PieceSettings
    {
        public Rigidbody? rigidbody;
        public float strength = 5f;
        public float accumulatedDamage;
    }

    [Serializable]
    public class NeighbourSettings
    {
        public Rigidbody? rigidbody;
        /// <summary>The pieces that hold this one up.</summary>
        public List<Rigidbody> neighbours = new();
        public bool hint;
    }

    public float minDamageVelocity = 2f;
    public float damageMult = 1f;
    public List<PieceSettings> pieces = new();
    public List<NeighbourSettings> neighbours = new();
    public GameObject? realWall;
    public GameObject? dummyWall;

    BuildingPart? part;
    Action<BuildingPart.StateType>? stateListener;
    readonly List<(CollisionEventsDelegate relay, Action<Collision> listener)> relays = new();

    protected override void Start()
    {
        foreach (var piece in pieces)
        {
            var body = piece.rigidbody;
            if (body == null) continue;
            var relay = body.GetComponent<CollisionEventsDelegate>() ?? body.gameObject.AddComponent<CollisionEventsDelegate>();
            Action<Collision> listener = c => HandleBodyCollision(c, body);
            relay.onCollisionEnter.AddListener(listener);
            relays.Add((relay, listener));
        }
        part = GetComponent<BuildingPart>();
        if (part != null)
        {
            stateListener = ApplyState;
            part.OnChangedStateEvent.AddListener(stateListener);
            ApplyState(part.m_State);
        }
    }

    /// <summary>Only a placed wall is breakable; every other state shows the plain wall.</summary>
    public void ApplyState(BuildingPart.StateType state)
    {
        bool placed = state == BuildingPart.StateType.PLACED;
        if (dummyWall != null) dummyWall.SetActive(!placed);
        if (realWall != null) realWall.SetActive(placed);
    }

    public void HandleBodyCollision(Collision collision, Rigidbody pieceBody)
        => HandleBodyCollision(collision.rigidbody != null ? collision.rigidbody.mass : 1f, collision.relativeVelocity, pieceBody);

    /// <summary>A blow by a body of <paramref name="mass"/> at <paramref name="relativeVelocity"/> on a piece.</summary>
    public void HandleBodyCollision(float mass, Vector3 relativeVelocity, Rigidbody pieceBody)
    {
        float speed = relativeVelocity.Length();
        float a = MathF.Max(mass, 1f) * speed * 4f;
        if (a < minDamageVelocity || !pieceBody.isKinematic) return;
        var piece = FindPiece(pieceBody);
        if (piece == null) return;
        float s = MathF.Sqrt(a - minDamageVelocity);
        piece.accumulatedDamage += s * damageMult;
        if (piece.accumulatedDamage < piece.strength) return;
        var direction = speed > 1e-6f ? relativeVelocity / speed : Vector3.Zero;
        Broke(piece, s * direction);
        CheckNeighbours();
    }

    public PieceSettings? FindPiece(Rigidbody body)
    {
        foreach (var piece in pieces)
            if (piece.rigidbody == body) return piece;
        return null;
    }

    public void Broke(PieceSettings piece, Vector3 velocity)
    {
        var body = piece.rigidbody;
        if (body == null) return;
        body.isKinematic = false;
        body.velocity = velocity;
        body.transform.SetParent(null, true);
    }

    /// <summary>Pieces whose every holder has broken out fall too, pass after pass, until nothing more gives way.</summary>
    public void CheckNeighbours()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < neighbours.Count; i++)
            {
                var entry = neighbours[i];
                var body = entry.rigidbody;
                if (body == null || !body.isKinematic) continue;
                if (HasHolder(entry)) continue;
                var piece = FindPiece(body);
                if (piece != null) Broke(piece, Vector3.Zero);
                else
                {
                    body.isKinematic = false;
                    body.transform.SetParent(null, true);
                }
                neighbours.RemoveAt(i);
                i--;
                changed = true;
            }
        }
    }

    static bool HasHolder(NeighbourSettings entry)
    {
        foreach (var holder in entry.neighbours)
            if (holder != null && holder.isKinematic) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        foreach (var (relay, listener) in relays)
            if (relay != null) relay.onCollisionEnter.RemoveListener(listener);
        relays.Clear();
        if (part != null && stateListener != null) part.OnChangedStateEvent.RemoveListener(stateListener);
        // Broken-out pieces live at the top of the scene; they go with their wall.
        foreach (var piece in pieces)
        {
            var body = piece.rigidbody;
            if (body != null && !body.isKinematic) Destroy(body.gameObject);
        }
    }
}
