/// <summary>A receiver of named axes and named on/off states.</summary>
public interface IControllable
{
    void SetAxis(string axis, float value);
    void SetState(string name, bool state);
}
