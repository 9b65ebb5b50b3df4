/*
 * Selects how a scene loads; Single is zero, hence the default value.
 */
namespace Engine;

public enum LoadSceneMode { Single, Additive }
