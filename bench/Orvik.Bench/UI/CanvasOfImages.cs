/*
 * Builds a canvas with the requested number of 4 by 4 images and returns them in creation order.
 * The fixed random seed gives the same places and colours on each run.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Bench.UI;

/// <summary>An overlay canvas of small coloured images at fixed random places, in the current engine.</summary>
internal static class CanvasOfImages
{
    public static List<Image> Build(int count, int width, int height)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var random = new Random(1);
        var images = new List<Image>(count);
        for (int i = 0; i < count; i++)
        {
            var so = new SceneObject($"Image {i}");
            var rect = so.AddComponent<UIRect>();
            rect.SetParent(canvas.Transform, worldPositionStays: false);
            rect.SizeDelta = new Vector2(4, 4);
            // The position is relative to the canvas centre. For width 640, Next gives 2 to 637,
            // so X runs from -318 to 317, which leaves room for half an image at the edges.
            rect.AnchoredPosition = new Vector2(random.Next(2, width - 2) - width / 2f, random.Next(2, height - 2) - height / 2f);
            var image = so.AddComponent<Image>();
            image.Color = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
            images.Add(image);
        }

        return images;
    }
}
