/// <summary>Driving a car as a teammate: a place on the template, with no behaviour of its own yet.</summary>
public class TB_DriveCar : TeammateBehaviour
{
}
