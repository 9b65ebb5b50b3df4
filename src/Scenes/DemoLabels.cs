/*
 * Hangs name labels on a canvas by projecting each character's feet through the camera a single
 * time, so the camera must already be posed, and later movement of either leaves the labels where
 * they were.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quabo.Scenes;

/// <summary>Name labels under the characters of a demo scene, placed once from where the camera sees their feet.</summary>
internal static class DemoLabels
{
    public static void Add(Camera camera, params (string name, Vector3 feet)[] characters)
    {
        var canvas = new GameObject("Labels");
        canvas.AddComponent<Canvas>();
        foreach (var (name, feet) in characters)
        {
            var at = camera.WorldToViewportPoint(feet + new Vector3(0f, -0.05f, 0f));
            var anchor = new Vector2(at.X, at.Y);
            // Both anchors take the same viewport point, a fraction of the canvas, so the label
            // holds its relative spot at any canvas size.
            var rect = UiRect.Create(name + " Label", canvas.transform, anchor, anchor, new Vector2(200f, 30f), Vector2.Zero);
            rect.pivot = new Vector2(0.5f, 1f);
            var text = rect.gameObject.AddComponent<Text>();
            text.text = name;
            text.fontSize = 20;
            text.alignment = TextAnchor.UpperCenter;
            text.color = new Color(0.1f, 0.1f, 0.12f);
        }
    }
}
