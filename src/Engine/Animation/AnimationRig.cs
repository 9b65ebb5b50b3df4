/*
 * Maps clip paths to the transforms and component properties they drive, and writes finished poses
 * back to them. BoneIndex and PropertyIndex resolve a path once, hand out an index and record the
 * value found at that moment as the bind value. Those indices address the parallel bind arrays
 * here and the matching slots of a PoseBuffer, so entries must not be removed or reordered. Write
 * then pushes a pose to the scene, leaving out destroyed objects and transform channels that
 * already hold the value. PropertyTarget does the reading and writing for values outside the
 * transform.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// The objects an animator or clip player moves, each with the pose it had when first bound (its default), and
/// the other properties its clips drive. Indices are stable: bones are only ever added.
/// </summary>
internal sealed class AnimationRig
{
    public readonly Transform root;
    readonly Dictionary<string, int> boneByPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Lets two different paths that lead to the same transform share one bone index.
    /// </summary>
    readonly Dictionary<Transform, int> boneByTransform = new();
    readonly Dictionary<(string path, ClipProperty property), int> propertyByKey = new();

    public readonly List<Transform> bones = new();
    public readonly List<string> bonePaths = new();
    /// <summary>
    /// The bind arrays grow by doubling and can be longer than the bone list, so loops must run to
    /// bones.Count and not to the array length.
    /// </summary>
    public Vector3[] bindPosition = Array.Empty<Vector3>();
    public Quaternion[] bindRotation = Array.Empty<Quaternion>();
    public Vector3[] bindEuler = Array.Empty<Vector3>();
    public Vector3[] bindScale = Array.Empty<Vector3>();
    /// <summary>Which channels of each bone some bound clip animates: 1 position, 2 rotation, 4 scale.</summary>
    public byte[] animatedChannels = Array.Empty<byte>();

    public readonly List<PropertyTarget> properties = new();
    public float[] bindProperty = Array.Empty<float>();

    public AnimationRig(Transform root) => this.root = root;

    public int boneCount => bones.Count;
    public int propertyCount => properties.Count;

    /// <summary>The bone at a path below the root, added on first use; -1 when no such object exists.</summary>
    public int BoneIndex(string path)
    {
        if (boneByPath.TryGetValue(path, out int known)) return known;
        var t = Resolve(path);
        // A miss is not remembered, so an object added to the hierarchy later can still be found
        // by a later call.
        if (t is null) return -1;
        if (!boneByTransform.TryGetValue(t, out int index))
        {
            index = bones.Count;
            bones.Add(t);
            bonePaths.Add(path);
            boneByTransform[t] = index;
            Grow(ref bindPosition, index + 1);
            Grow(ref bindRotation, index + 1);
            Grow(ref bindEuler, index + 1);
            Grow(ref bindScale, index + 1);
            Grow(ref animatedChannels, index + 1);
            // The bind pose is whatever the transform holds now, so a bone must be indexed before
            // anything animates it.
            bindPosition[index] = t.localPosition;
            bindRotation[index] = t.localRotation;
            bindEuler[index] = SignedEuler(t.localRotation);
            bindScale[index] = t.localScale;
        }
        // Also reached when the transform was already known by another path; bonePaths keeps the
        // first path only.
        boneByPath[path] = index;
        return index;
    }

    /// <summary>The target of a non-transform property; -1 when the object or the component it needs is missing.</summary>
    public int PropertyIndex(string path, ClipProperty property)
    {
        if (propertyByKey.TryGetValue((path, property), out int known)) return known;
        int index = -1;
        var t = Resolve(path);
        if (t is not null && PropertyTarget.Create(t.gameObject, property) is { } target)
        {
            index = properties.Count;
            properties.Add(target);
            Grow(ref bindProperty, index + 1);
            bindProperty[index] = target.Read();
        }
        // Unlike a missing bone, a failure is stored as -1 here and the lookup is not tried again
        // for this rig.
        propertyByKey[(path, property)] = index;
        return index;
    }

    /// <summary>
    /// The empty path is the root itself. A bare name that is not found directly is searched for
    /// deeper down; a path with a slash has to match exactly.
    /// </summary>
    Transform? Resolve(string path)
    {
        if (path.Length == 0) return root;
        var t = root.Find(path);
        if (t is null && !path.Contains('/')) t = root.FindDeep(path);
        return t;
    }

    /// <summary>Writes a pose: every channel some clip animates, or with <paramref name="onlyTouched"/> only those this pose set.</summary>
    public void Write(PoseBuffer pose, bool onlyTouched)
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var t = bones[i];
            if (!t) continue;
            // Bit flags: 1 position, 2 rotation, 4 scale. They are cleared below for channels that
            // need no write.
            int channels = onlyTouched ? pose.TouchedChannels(i) : animatedChannels[i];
            if (channels == 0) continue;
            var (p, r, s) = onlyTouched ? pose.Normalized(i) : (pose.position[i], pose.rotation[i], pose.scale[i]);
            // Unchanged channels are not written: every write invalidates the bone's whole subtree.
            if ((channels & 1) != 0 && t.localPosition == p) channels &= ~1;
            // Blended rotations need not have unit length, so this comes before the comparison and
            // the write.
            r = Quaternion.Normalize(r);
            if ((channels & 2) != 0 && t.localRotation == r) channels &= ~2;
            if ((channels & 4) != 0 && t.localScale == s) channels &= ~4;
            // Position and rotation changing together go through one call, so the subtree is
            // invalidated once instead of twice.
            if ((channels & 3) == 3) t.SetLocalPositionAndRotation(p, r);
            else if ((channels & 1) != 0) t.localPosition = p;
            else if ((channels & 2) != 0) t.localRotation = r;
            if ((channels & 4) != 0) t.localScale = s;
        }
        for (int i = 0; i < properties.Count; i++)
        {
            if (onlyTouched && pose.propertyWeight[i] <= 0f) continue;
            // The pose holds a weighted sum here, so dividing gives the average: a sum of 1.5 at
            // weight 0.75 writes 2. The check above keeps the divisor above zero.
            float v = onlyTouched ? pose.property[i] / pose.propertyWeight[i] : pose.property[i];
            properties[i].Write(v);
        }
    }

    /// <summary>
    /// Brings angles above 180 into the negative half, so 350 becomes -10 while 180 stays 180.
    /// Small turns to either side of zero then have values close to each other.
    /// </summary>
    internal static Vector3 SignedEuler(Quaternion q)
    {
        var e = QuaternionUtil.ToEuler(q);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
        static float Signed(float a) => a > 180f ? a - 360f : a;
    }

    internal static void Grow<T>(ref T[] array, int size)
    {
        // Does nothing when the array is long enough; otherwise at least doubles it, so length 4
        // asked for 5 becomes 8.
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}

/// <summary>One non-transform property a clip drives on one object.</summary>
internal sealed class PropertyTarget
{
    readonly GameObject gameObject;
    readonly ClipProperty property;
    readonly CanvasGroup? group;
    readonly Graphic? graphic;
    readonly RectTransform? rect;

    PropertyTarget(GameObject gameObject, ClipProperty property, CanvasGroup? group, Graphic? graphic, RectTransform? rect)
    {
        this.gameObject = gameObject;
        this.property = property;
        this.group = group;
        this.graphic = graphic;
        this.rect = rect;
    }

    /// <summary>
    /// Returns null when the component the property needs is absent, so an existing target has the
    /// one reference its property uses. The colour case is a range test and depends on the numeric
    /// order of ClipProperty.
    /// </summary>
    public static PropertyTarget? Create(GameObject go, ClipProperty property) => property switch
    {
        ClipProperty.Active => new PropertyTarget(go, property, null, null, null),
        ClipProperty.Alpha => go.GetComponent<CanvasGroup>() is { } g ? new PropertyTarget(go, property, g, null, null) : null,
        >= ClipProperty.ColorR and <= ClipProperty.ColorA => go.GetComponent<Graphic>() is { } gr ? new PropertyTarget(go, property, null, gr, null) : null,
        ClipProperty.AnchoredPositionX or ClipProperty.AnchoredPositionY => go.GetComponent<RectTransform>() is { } r ? new PropertyTarget(go, property, null, null, r) : null,
        _ => null,
    };

    /// <summary>
    /// The null-forgiving accesses rely on Create having checked the component for this property.
    /// </summary>
    public float Read() => property switch
    {
        ClipProperty.Active => gameObject.activeSelf ? 1f : 0f,
        ClipProperty.Alpha => group!.alpha,
        ClipProperty.ColorR => graphic!.color.r,
        ClipProperty.ColorG => graphic!.color.g,
        ClipProperty.ColorB => graphic!.color.b,
        ClipProperty.ColorA => graphic!.color.a,
        ClipProperty.AnchoredPositionX => rect!.anchoredPosition.X,
        ClipProperty.AnchoredPositionY => rect!.anchoredPosition.Y,
        _ => 0f,
    };

    public void Write(float v)
    {
        // The object or its component may have been destroyed since binding, so both are tested on
        // each write.
        if (!gameObject) return;
        switch (property)
        {
            case ClipProperty.Active:
                // A blended value has to become on or off: 0.6 activates, exactly 0.5 deactivates.
                // SetActive is called only on a change.
                bool on = v > 0.5f;
                if (gameObject.activeSelf != on) gameObject.SetActive(on);
                break;
            case ClipProperty.Alpha: if (group) group!.alpha = v; break;
            // The colour is read, changed in one channel and written back whole, so the other
            // three channels keep their values.
            case ClipProperty.ColorR: if (graphic) { var c = graphic!.color; c.r = v; graphic.color = c; } break;
            case ClipProperty.ColorG: if (graphic) { var c = graphic!.color; c.g = v; graphic.color = c; } break;
            case ClipProperty.ColorB: if (graphic) { var c = graphic!.color; c.b = v; graphic.color = c; } break;
            case ClipProperty.ColorA: if (graphic) { var c = graphic!.color; c.a = v; graphic.color = c; } break;
            case ClipProperty.AnchoredPositionX: if (rect) rect!.anchoredPosition = new Vector2(v, rect.anchoredPosition.Y); break;
            case ClipProperty.AnchoredPositionY: if (rect) rect!.anchoredPosition = new Vector2(rect.anchoredPosition.X, v); break;
        }
    }
}
