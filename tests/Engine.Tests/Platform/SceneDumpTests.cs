/*
 * Builds a small scene, writes the scene dump to disk and reads the JSON back to check which
 * objects it lists and what it says of them.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Platform;

public class SceneDumpTests : EngineFixture
{
    [Fact]
    public void Every_live_object_gets_one_record_with_its_path_state_pose_and_components()
    {
        var root = new GameObject("Room");
        root.transform.position = new Vector3(1, 2, 3);
        var child = Primitives.Create(PrimitiveType.Cube, "Box");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.transform.localScale = new Vector3(2, 2, 2);
        child.transform.localRotation = QuaternionUtil.Euler(0, 90, 0);
        root.SetActive(false);
        var gone = new GameObject("Gone");
        EngineObject.Destroy(gone);
        // The frame lets the destruction take effect, so that Gone is left out of the dump.
        Runtime.Frame();

        var path = Path.Combine(DataDir, "dumps", "scene.json");
        AfterRunDumps.Run("--scene-dump", path);
        var records = JArray.Parse(File.ReadAllText(path));

        Assert.Equal(new[] { "Room", "Room/Box" }, records.Select(r => (string)r["path"]!));
        var box = (JObject)records[1];
        // Box is active itself but sits under an inactive root, so the two flags must differ.
        Assert.True((bool)box["activeSelf"]!);
        Assert.False((bool)box["activeInHierarchy"]!);
        // The position is in world space: the root's (1, 2, 3) plus the local (0, 1, 0) gives (1,
        // 3, 3).
        Assert.Equal(new[] { 1f, 3f, 3f }, box["position"]!.Select(v => (float)v));
        Assert.Equal(new[] { 2f, 2f, 2f }, box["scale"]!.Select(v => (float)v));
        var q = box["rotation"]!.Select(v => (float)v).ToArray();
        Assert.Equal(4, q.Length);
        // A 90 degree turn about Y is the quaternion (0, sin 45, 0, cos 45) in x, y, z, w order,
        // so entries 1 and 3 are both about 0.7071.
        Assert.Equal(MathF.Sqrt(0.5f), q[1], 4);
        Assert.Equal(MathF.Sqrt(0.5f), q[3], 4);
        Assert.Equal(new[] { "Transform", "MeshFilter", "MeshRenderer" }, box["components"]!.Select(v => (string)v!));
        Assert.False((bool)records[0]["activeSelf"]!);
    }
}
