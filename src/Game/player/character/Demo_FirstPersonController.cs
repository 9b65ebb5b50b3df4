using Engine;

/// <summary>The first-person walking controller as the arms read it: the walker's current movement speed.</summary>
public class Demo_FirstPersonController : Behaviour
{
    public RigidbodyCharacter? character;

    public float m_Speed => character != null ? character.m_Speed : 0f;
}
