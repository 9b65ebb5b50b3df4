using Engine;

namespace Hollin;

/// <summary>Shows a persisted record in use.</summary>
public class Example : Behaviour
{
    ExampleData? exampleData;

    protected override void Awake() => exampleData = new ExampleData();

    protected override void Start() => exampleData!.Name = "New Name";
}
