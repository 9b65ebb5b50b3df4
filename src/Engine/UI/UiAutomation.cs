namespace Engine.UI;

/// <summary>Finds UI objects by path ("Canvas/Panel/OK") and clicks them from code, for tests and scripted runs.</summary>
public static class UiAutomation
{
    /// <summary>The object at a "/"-separated path whose first part names a root canvas (or any root object).</summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var c in Canvas.active)
        {
            if (!EngineObject.IsAlive(c) || !c.isRootCanvas || c.gameObject.name != rootName) continue;
            if (slash < 0) return c.gameObject;
            var t = c.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.gameObject;
        }
        foreach (var go in SceneManager.AllObjects())
        {
            if (go.transform.parent is not null || go.name != rootName) continue;
            if (slash < 0) return go;
            var t = go.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    /// <summary>Clicks the object at the path (down, up, click); false when it is missing, inactive or takes no click.</summary>
    public static bool Click(string path)
    {
        var go = Find(path);
        if (go is null || !go.activeInHierarchy) return false;
        return ExecuteEvents.Click(go);
    }
}
