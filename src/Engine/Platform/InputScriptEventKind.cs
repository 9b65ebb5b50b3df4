/*
 * Tells an InputScriptEvent which input action its other fields describe.
 */
using System.Numerics;

namespace Engine;

public enum InputScriptEventKind { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, TouchDown, TouchMove, TouchUp, MouseWheel, Click, Text, Dev }
