/*
 * Tells proportional text from monospaced in a single byte, with proportional as the default
 * value.
 */
namespace Tespa.DevPanel;

public enum FontStyle : byte { Proportional = 0, Monospaced = 1 }
