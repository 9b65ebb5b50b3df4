using Engine;

/// <summary>One step of a zone: which catalogue parts fit (tags or menu types) and the slots they go into. Step 0 is the zone itself.</summary>
[Serializable]
public class ExperimentStep
{
    [Serializable]
    public class SlotSettings
    {
        public GameObject? slot;
        /// <summary>x &gt; 0: mount slot z of the part of step x, slot y.</summary>
        public Vector3Int slotID;
        public ExperimentPart? experimentPart;
        public FastPart? fastPart;
        public BuildingPart? buildingPart;
        public Dictionary<Collider, bool> colliders = new();
        public Dictionary<Rigidbody, bool> rigidbodies = new();
    }

    public int stepInd;
    public List<string> filters = new();
    public List<SlotSettings> slots = new();
}
