using Keldra.Interactions;

/// <summary>The ability to get into and out of a car, in its least form: the car the player sits in, if any.</summary>
public class EnterExitCar : InteractAbility
{
    public Car? currentCar;
}
