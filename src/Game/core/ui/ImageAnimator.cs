using Engine;
using Engine.UI;

/// <summary>Flips an image through a list of pictures at a frame rate, at most one picture per frame.</summary>
public class ImageAnimator : Behaviour
{
    public Image? image;
    public List<Sprite> sprites = new();
    public float frameRate = 10f;
    public float timer;
    public float frameTime = 0.1f;
    public int frameInd;

    protected override void Start()
    {
        frameInd = 0;
        if (sprites.Count > 0 && image) image!.sprite = sprites[0];
    }

    protected override void Update()
    {
        if (sprites.Count == 0) return;
        frameTime = frameRate > 0f ? 1f / frameRate : 0f;
        timer += Time.deltaTime;
        if (timer < frameTime) return;
        frameInd = (frameInd + 1) % sprites.Count;
        if (image) image!.sprite = sprites[frameInd];
        timer -= frameTime;
    }
}
