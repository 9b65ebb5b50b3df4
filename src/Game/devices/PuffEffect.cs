using System.Numerics;
using Engine;

/// <summary>A one-shot effect: each time it is switched on it swells for a moment and switches itself off.</summary>
public class PuffEffect : Behaviour
{
    public float duration = 0.4f;
    public float growth = 1.8f;

    Vector3 restScale;
    float left;

    protected override void Awake() => restScale = transform.localScale;

    protected override void OnEnable()
    {
        transform.localScale = restScale;
        left = duration;
    }

    protected override void Update()
    {
        left -= Time.deltaTime;
        float t = 1f - Math.Clamp(left / duration, 0f, 1f);
        transform.localScale = restScale * (1f + (growth - 1f) * t);
        if (left <= 0f) gameObject.SetActive(false);
    }
}
