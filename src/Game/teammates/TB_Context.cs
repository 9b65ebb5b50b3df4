/// <summary>A teammate's shared state, read by its behaviours and by the scene save; in its least form the flags the save and the seats use.</summary>
public class TB_Context
{
    public Teammate? teammate;
    public bool sitting;
    public bool running;
    public bool itemInHands;
    public Command? currCommand;
    public Command? prevCommand;

    public void ApplyCommand(Command? command)
    {
        prevCommand = currCommand;
        currCommand = command;
    }
}
