/// <summary>How a catalogue button shows its part: chosen, too heavy for the free capacity, plain, or over an experiment item.</summary>
public enum BuildingPartButtonState
{
    Selected = 0,
    Block = 1,
    Default = 2,
    ExperimentItemOver = 3,
}
