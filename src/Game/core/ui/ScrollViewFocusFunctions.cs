using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Glides a scroll list so that one of its items sits in the middle of the view.</summary>
public static class ScrollViewFocusFunctions
{
    public static void FocusOnItem(ScrollRect scrollView, RectTransform item, float speed) => FocusOnItem(scrollView, item, speed, null);

    /// <summary>
    /// Glides to the item over 1 / <paramref name="speed"/> seconds of real time and then calls
    /// <paramref name="onComplete"/>. A list that is not shown cannot run the glide: it is put there at once.
    /// </summary>
    public static void FocusOnItem(ScrollRect scrollView, RectTransform item, float speed, Action? onComplete)
    {
        var target = CalculateFocusedScrollPosition(scrollView, item);
        if (!scrollView.isActiveAndEnabled)
        {
            scrollView.normalizedPosition = target;
            onComplete?.Invoke();
            return;
        }
        scrollView.StartRoutine(LerpToScrollPositionCoroutine(scrollView, target, speed, onComplete));
    }

    /// <summary>The item's centre in the content, measured from the content's lower-left corner.</summary>
    public static Vector2 FocusPoint(ScrollRect scrollView, RectTransform item)
    {
        var content = scrollView.content!;
        var centre = item.GetBoundsIn(content).center;
        var size = content.rect.size;
        return centre + new Vector2(size.X * content.pivot.X, size.Y * content.pivot.Y);
    }

    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, RectTransform item) =>
        scrollView.content == null ? scrollView.normalizedPosition : CalculateFocusedScrollPosition(scrollView, FocusPoint(scrollView, item));

    /// <summary>The normalised position that centres the point; an axis whose content fits the view keeps its value.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Vector2 point)
    {
        var position = scrollView.normalizedPosition;
        var content = scrollView.content;
        if (content == null) return position;
        var scale = new Vector2(content.localScale.X, content.localScale.Y);
        var cs = content.rect.size * scale;
        var vs = content.parentRect?.rect.size ?? scrollView.viewRect.rect.size;
        if (scrollView.horizontal && vs.X < cs.X) position.X = Math.Clamp((point.X * scale.X - vs.X / 2f) / (cs.X - vs.X), 0f, 1f);
        if (scrollView.vertical && vs.Y < cs.Y) position.Y = Math.Clamp((point.Y * scale.Y - vs.Y / 2f) / (cs.Y - vs.Y), 0f, 1f);
        return position;
    }

    /// <summary>An ease-out glide from where the list is when the routine first runs.</summary>
    public static IEnumerator LerpToScrollPositionCoroutine(ScrollRect scrollView, Vector2 target, float speed, Action? onComplete = null)
    {
        var start = scrollView.normalizedPosition;
        float t = 0f;
        while (true)
        {
            yield return null;
            t += speed * Time.unscaledDeltaTime;
            if (t >= 1f) break;
            float eased = 1f - (1f - t) * (1f - t);
            scrollView.normalizedPosition = start + (target - start) * eased;
        }
        scrollView.normalizedPosition = target;
        onComplete?.Invoke();
    }
}
