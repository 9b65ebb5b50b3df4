/*
 * Holds button and axis values by name, so that the code writing input and the code reading it
 * need not know each other. Writers call the Set methods, which change an entry in activeInput;
 * readers poll the Get methods, and both sides create a missing entry on the way. Presses and
 * releases are kept as frame numbers, and the down and up queries are true only in the frame
 * after. SetButtonDown also raises OnButtonDown at once, for listeners that do not poll. A runtime
 * reset swaps in an empty store and drops the listeners.
 */
using System.Numerics;
using Engine;

namespace CrossPlatformInput;

/// <summary>
/// The one registry of named virtual buttons and axes that every player input goes through. On-screen
/// controls write into it, the character, cameras and abilities read it by name; unknown names are created
/// on first use and names are never cleared during a run.
/// </summary>
public static class InputManager
{
    /// <summary>A named button with the frames of its last press and release.</summary>
    public sealed class VirtualButton
    {
        public readonly string name;
        public readonly bool matchWithInputManager;
        /// <summary>
        /// Starts far enough back that no query matches at frame 0: -5 + 1 is -4.
        /// </summary>
        int m_LastPressedFrame = -5;
        int m_ReleasedFrame = -5;
        bool m_Pressed;

        public VirtualButton(string name) : this(name, true) { }

        public VirtualButton(string name, bool matchToInputSettings)
        {
            this.name = name;
            matchWithInputManager = matchToInputSettings;
        }

        public void Pressed()
        {
            // A repeated press while held keeps the first press's frame, so GetButtonDown does not
            // come true again until a release has come between.
            if (m_Pressed) return;
            m_Pressed = true;
            m_LastPressedFrame = Time.frameCount;
        }

        /// <summary>
        /// Unlike Pressed this has no guard: a release without a press still stamps the frame and
        /// makes GetButtonUp true in the next one.
        /// </summary>
        public void Released()
        {
            m_Pressed = false;
            m_ReleasedFrame = Time.frameCount;
        }

        public void Remove() => UnRegisterVirtualButton(name);

        public bool GetButton => m_Pressed;

        /// <summary>
        /// A press in frame 100 reads true throughout frame 101 and false from 102 on, so readers
        /// see it whether they run before or after the writer. If press and release both fall in
        /// frame 100, this is still true in 101 although GetButton is already false.
        /// </summary>
        public bool GetButtonDown => m_LastPressedFrame + 1 == Time.frameCount;

        public bool GetButtonUp => m_ReleasedFrame + 1 == Time.frameCount;
    }

    /// <summary>A named axis value.</summary>
    public sealed class VirtualAxis
    {
        public readonly string name;
        public readonly bool matchWithInputManager;
        float m_Value;

        public VirtualAxis(string name) : this(name, true) { }

        public VirtualAxis(string name, bool matchToInputSettings)
        {
            this.name = name;
            matchWithInputManager = matchToInputSettings;
        }

        /// <summary>
        /// The value stays until the next write; nothing here brings it back to zero by itself.
        /// </summary>
        public void Update(float value) => m_Value = value;

        public float GetValue => m_Value;

        public float GetValueRaw => m_Value;

        public void Remove() => UnRegisterVirtualAxis(name);
    }

    /// <summary>The registry's store; only the touch form exists.</summary>
    public sealed class VirtualInput
    {
        public Vector3 virtualMousePosition { get; internal set; }
        internal readonly Dictionary<string, VirtualAxis> m_VirtualAxes = new();
        internal readonly Dictionary<string, VirtualButton> m_VirtualButtons = new();
        internal readonly List<string> m_AlwaysUseVirtual = new();

        /// <summary>
        /// Creates a missing button, so a name can be polled before its writer exists. The poll
        /// alone makes ButtonExists true and takes the name as far as RegisterVirtualButton is
        /// concerned.
        /// </summary>
        internal VirtualButton Button(string name)
        {
            if (!m_VirtualButtons.TryGetValue(name, out var b))
            {
                b = new VirtualButton(name);
                m_VirtualButtons.Add(name, b);
            }
            return b;
        }

        internal VirtualAxis Axis(string name)
        {
            if (!m_VirtualAxes.TryGetValue(name, out var a))
            {
                a = new VirtualAxis(name);
                m_VirtualAxes.Add(name, a);
            }
            return a;
        }
    }

    static VirtualInput activeInput = new();
    /// <summary>
    /// Caches the built names so that polling a key does not join strings each time. A name depends
    /// only on its key, so the reset leaves the cache alone.
    /// </summary>
    static readonly Dictionary<Key, string> keyMap = new();

    /// <summary>Where registration errors go; the game's plain error form, which writes nothing.</summary>
    internal static Action<string> errorLog = static m => MyDebug.LogError(m);

    /// <summary>Raised by every press with the button's name, before the press returns.</summary>
    public static event Action<string>? OnButtonDown;

    /// <summary>
    /// The whole store is replaced, so button and axis objects still held from before are no longer
    /// the ones the queries by name read.
    /// </summary>
    static InputManager() => Runtime.RegisterReset(static () =>
    {
        activeInput = new VirtualInput();
        OnButtonDown = null;
    });

    public static void RegisterVirtualButton(VirtualButton button)
    {
        // The first holder of a name keeps it; a rejected object is not reached by any query by
        // name.
        if (activeInput.m_VirtualButtons.ContainsKey(button.name))
        {
            errorLog("There is already a virtual button named " + button.name + " registered.");
            return;
        }
        activeInput.m_VirtualButtons.Add(button.name, button);
        if (!button.matchWithInputManager) activeInput.m_AlwaysUseVirtual.Add(button.name);
    }

    public static void RegisterVirtualAxis(VirtualAxis axis)
    {
        if (activeInput.m_VirtualAxes.ContainsKey(axis.name))
        {
            errorLog("There is already a virtual axis named " + axis.name + " registered.");
            return;
        }
        activeInput.m_VirtualAxes.Add(axis.name, axis);
        if (!axis.matchWithInputManager) activeInput.m_AlwaysUseVirtual.Add(axis.name);
    }

    public static void UnRegisterVirtualButton(string name) => activeInput.m_VirtualButtons.Remove(name);

    public static void UnRegisterVirtualAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        activeInput.m_VirtualAxes.Remove(name);
    }

    public static bool ButtonExists(string name) => activeInput.m_VirtualButtons.ContainsKey(name);

    public static bool AxisExists(string name) => activeInput.m_VirtualAxes.ContainsKey(name);

    /// <summary>
    /// Does not create: an unknown name gives null, where GetAxis would add an axis and return 0.
    /// </summary>
    public static VirtualAxis? VirtualAxisReference(string name) => activeInput.m_VirtualAxes.GetValueOrDefault(name);

    public static float GetAxis(string name) => activeInput.Axis(name).GetValue;

    public static float GetAxisRaw(string name) => activeInput.Axis(name).GetValueRaw;

    public static bool GetButton(string name) => activeInput.Button(name).GetButton;

    public static bool GetButtonDown(string name) => activeInput.Button(name).GetButtonDown;

    /// <summary>The button named "Key" + the key's name, which the building package's key buttons drive.</summary>
    public static bool GetButtonDown(Key key)
    {
        if (!keyMap.TryGetValue(key, out var name))
        {
            name = "Key" + key;
            keyMap.Add(key, name);
        }
        return GetButtonDown(name);
    }

    public static bool GetButtonUp(string name) => activeInput.Button(name).GetButtonUp;

    /// <summary>
    /// The state changes before the event, so a listener already sees GetButton true, while
    /// GetButtonDown has to wait for the next frame. The event is raised on each call, also when
    /// the button was already held.
    /// </summary>
    public static void SetButtonDown(string name)
    {
        activeInput.Button(name).Pressed();
        OnButtonDown?.Invoke(name);
    }

    public static void SetButtonUp(string name) => activeInput.Button(name).Released();

    public static void SetAxisPositive(string name) => activeInput.Axis(name).Update(1f);

    public static void SetAxisNegative(string name) => activeInput.Axis(name).Update(-1f);

    public static void SetAxisZero(string name) => activeInput.Axis(name).Update(0f);

    public static void SetAxis(string name, float value) => activeInput.Axis(name).Update(value);

    public static Vector3 mousePosition => activeInput.virtualMousePosition;

    public static void SetVirtualMousePositionX(float f)
    {
        // The vector is a value type behind a property, so one component is changed by writing
        // back a whole vector with the other two copied.
        var p = activeInput.virtualMousePosition;
        activeInput.virtualMousePosition = new Vector3(f, p.Y, p.Z);
    }

    public static void SetVirtualMousePositionY(float f)
    {
        var p = activeInput.virtualMousePosition;
        activeInput.virtualMousePosition = new Vector3(p.X, f, p.Z);
    }

    public static void SetVirtualMousePositionZ(float f)
    {
        var p = activeInput.virtualMousePosition;
        activeInput.virtualMousePosition = new Vector3(p.X, p.Y, f);
    }
}
