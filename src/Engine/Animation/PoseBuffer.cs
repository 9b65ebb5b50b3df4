using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A weighted sum of poses over a rig's channels. Clips add into it with a weight; the sum divided by its weight is
/// the blended pose, and a weight below 1 leaves room for whatever lies underneath.
/// </summary>
internal sealed class PoseBuffer
{
    readonly AnimationRig rig;
    public Vector3[] position = Array.Empty<Vector3>();
    public Quaternion[] rotation = Array.Empty<Quaternion>();
    public Vector3[] scale = Array.Empty<Vector3>();
    public float[] positionWeight = Array.Empty<float>();
    public float[] rotationWeight = Array.Empty<float>();
    public float[] scaleWeight = Array.Empty<float>();
    public float[] property = Array.Empty<float>();
    public float[] propertyWeight = Array.Empty<float>();

    public PoseBuffer(AnimationRig rig)
    {
        this.rig = rig;
        Fit();
    }

    /// <summary>Grows with the rig; done when bindings change, never while a frame evaluates.</summary>
    public void Fit()
    {
        int b = rig.boneCount, p = rig.propertyCount;
        if (position.Length < b)
        {
            Array.Resize(ref position, b); Array.Resize(ref rotation, b); Array.Resize(ref scale, b);
            Array.Resize(ref positionWeight, b); Array.Resize(ref rotationWeight, b); Array.Resize(ref scaleWeight, b);
        }
        if (property.Length < p)
        {
            Array.Resize(ref property, p); Array.Resize(ref propertyWeight, p);
        }
    }

    public void Clear()
    {
        int b = rig.boneCount, p = rig.propertyCount;
        Array.Clear(position, 0, b); Array.Clear(rotation, 0, b); Array.Clear(scale, 0, b);
        Array.Clear(positionWeight, 0, b); Array.Clear(rotationWeight, 0, b); Array.Clear(scaleWeight, 0, b);
        Array.Clear(property, 0, p); Array.Clear(propertyWeight, 0, p);
    }

    /// <summary>The rig's default pose at full weight.</summary>
    public void SetToBindPose()
    {
        int b = rig.boneCount, p = rig.propertyCount;
        for (int i = 0; i < b; i++)
        {
            position[i] = rig.bindPosition[i]; rotation[i] = rig.bindRotation[i]; scale[i] = rig.bindScale[i];
            positionWeight[i] = rotationWeight[i] = scaleWeight[i] = 1f;
        }
        for (int i = 0; i < p; i++) { property[i] = rig.bindProperty[i]; propertyWeight[i] = 1f; }
    }

    public void AddPosition(int bone, Vector3 v, float w) { position[bone] += v * w; positionWeight[bone] += w; }
    public void AddScale(int bone, Vector3 v, float w) { scale[bone] += v * w; scaleWeight[bone] += w; }
    public void AddProperty(int index, float v, float w) { property[index] += v * w; propertyWeight[index] += w; }

    public void AddRotation(int bone, Quaternion q, float w)
    {
        // Keep every term on one hemisphere so opposite signs of one rotation do not cancel.
        var acc = rotation[bone];
        if (rotationWeight[bone] > 0f && Quaternion.Dot(acc, q) < 0f) q = -q;
        rotation[bone] = acc + q * w;
        rotationWeight[bone] += w;
    }

    /// <summary>Adds another sum scaled by <paramref name="k"/> (a frozen pose fading out).</summary>
    public void AddScaled(PoseBuffer other, float k)
    {
        int b = rig.boneCount, p = rig.propertyCount;
        for (int i = 0; i < b; i++)
        {
            if (other.positionWeight[i] > 0f) { position[i] += other.position[i] * k; positionWeight[i] += other.positionWeight[i] * k; }
            if (other.rotationWeight[i] > 0f)
            {
                // The frozen sum is shorter than its weight where it blended; counted at full length it holds its share.
                var q = other.rotation[i];
                if (q.LengthSquared() < 1e-12f) continue;
                q = Quaternion.Normalize(q) * other.rotationWeight[i];
                if (rotationWeight[i] > 0f && Quaternion.Dot(rotation[i], q) < 0f) q = -q;
                rotation[i] += q * k;
                rotationWeight[i] += other.rotationWeight[i] * k;
            }
            if (other.scaleWeight[i] > 0f) { scale[i] += other.scale[i] * k; scaleWeight[i] += other.scaleWeight[i] * k; }
        }
        for (int i = 0; i < p; i++)
            if (other.propertyWeight[i] > 0f) { property[i] += other.property[i] * k; propertyWeight[i] += other.propertyWeight[i] * k; }
    }

    public void CopyFrom(PoseBuffer other)
    {
        int b = rig.boneCount, p = rig.propertyCount;
        Array.Copy(other.position, position, b); Array.Copy(other.rotation, rotation, b); Array.Copy(other.scale, scale, b);
        Array.Copy(other.positionWeight, positionWeight, b); Array.Copy(other.rotationWeight, rotationWeight, b); Array.Copy(other.scaleWeight, scaleWeight, b);
        Array.Copy(other.property, property, p); Array.Copy(other.propertyWeight, propertyWeight, p);
    }

    public int TouchedChannels(int bone)
        => (positionWeight[bone] > 0f ? 1 : 0) | (rotationWeight[bone] > 0f ? 2 : 0) | (scaleWeight[bone] > 0f ? 4 : 0);

    /// <summary>The blended pose of one bone (only meaningful on its touched channels).</summary>
    public (Vector3 position, Quaternion rotation, Vector3 scale) Normalized(int bone)
    {
        float wp = positionWeight[bone], ws = scaleWeight[bone];
        var q = rotation[bone];
        return (wp > 0f ? position[bone] / wp : Vector3.Zero,
                rotationWeight[bone] > 0f && q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity,
                ws > 0f ? scale[bone] / ws : Vector3.One);
    }

    /// <summary>
    /// Lays an override layer's sum over this pose: each channel moves toward the layer's blend by the layer weight
    /// times how much of the channel the layer covers. Bones outside <paramref name="mask"/> stay.
    /// </summary>
    public void Override(PoseBuffer layer, float weight, bool[]? mask)
    {
        int b = rig.boneCount, p = rig.propertyCount;
        for (int i = 0; i < b; i++)
        {
            if (mask is not null && !mask[i]) continue;
            float w = layer.positionWeight[i];
            if (w > 0f) position[i] = Vector3.Lerp(position[i], layer.position[i] / w, weight * MathF.Min(w, 1f));
            w = layer.rotationWeight[i];
            if (w > 0f)
            {
                var q = layer.rotation[i];
                if (q.LengthSquared() > 1e-12f) rotation[i] = Quaternion.Slerp(rotation[i], Quaternion.Normalize(q), weight * MathF.Min(w, 1f));
            }
            w = layer.scaleWeight[i];
            if (w > 0f) scale[i] = Vector3.Lerp(scale[i], layer.scale[i] / w, weight * MathF.Min(w, 1f));
        }
        for (int i = 0; i < p; i++)
        {
            float w = layer.propertyWeight[i];
            if (w > 0f) property[i] += (layer.property[i] / w - property[i]) * weight * MathF.Min(w, 1f);
        }
    }

    /// <summary>Adds an additive layer's sum of differences (each clip against its first frame) scaled by the layer weight.</summary>
    public void Add(PoseBuffer layer, float weight, bool[]? mask)
    {
        int b = rig.boneCount, p = rig.propertyCount;
        for (int i = 0; i < b; i++)
        {
            if (mask is not null && !mask[i]) continue;
            if (layer.positionWeight[i] > 0f) position[i] += layer.position[i] * weight;
            float w = layer.rotationWeight[i];
            if (w > 0f)
            {
                // Whatever the layer does not cover adds no turn.
                var d = layer.rotation[i];
                if (Quaternion.Dot(d, Quaternion.Identity) < 0f) d = -d;
                d += Quaternion.Identity * MathF.Max(0f, 1f - w);
                if (d.LengthSquared() > 1e-12f)
                    rotation[i] = Quaternion.Normalize(rotation[i] * Quaternion.Slerp(Quaternion.Identity, Quaternion.Normalize(d), weight));
            }
            if (layer.scaleWeight[i] > 0f) scale[i] += layer.scale[i] * weight;
        }
        for (int i = 0; i < p; i++)
            if (layer.propertyWeight[i] > 0f) property[i] += layer.property[i] * weight;
    }
}
