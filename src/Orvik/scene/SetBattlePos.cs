using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The battle formation root: eighteen anchors "right_1" … "right_9" and "left_1" … "left_9" laid out in a
/// three-by-three grid per side, and units dropped onto the floor along the camera's line of sight.
/// </summary>
public sealed class SetBattlePos : Behaviour
{
    public const int AnchorsPerSide = 9;

    public float xInterval = 2f;
    public float yInterval = 2f;
    public float xInitOffst = 2f;
    public float yOffset;
    public float xExpand = -0.1f;

    /// <summary>Units that <see cref="Make2Floor"/> puts on the floor.</summary>
    public List<Transform> projectTrans = [];

    /// <summary>Local position of the right-side anchor <paramref name="i"/> (0-8); the left side mirrors x.</summary>
    public Vector3 AnchorPosition(int i)
    {
        int col = i / 3;
        int c = 1 - i % 3;
        float x = xInitOffst + col * xInterval + xExpand * c;
        float y = yInterval * c + yOffset;
        return new Vector3(x, y, 0);
    }

    /// <summary>Places the anchors: columns outwards from the centre, rows top, middle, bottom.</summary>
    public void Setup()
    {
        for (int i = 0; i < AnchorsPerSide; i++)
        {
            Vector3 p = AnchorPosition(i);
            Place("right_" + (i + 1), p);
            Place("left_" + (i + 1), p with { X = -p.X });
        }
    }

    private void Place(string name, Vector3 local)
    {
        if (Transform.Find(name) is { } child)
        {
            child.LocalPosition = local;
        }
        else
        {
            Log.Warning($"Failed to place the battle anchor '{name}' under '{SceneObject.Name}': there is no such child.");
        }
    }

    /// <summary>
    /// Moves every listed unit along the line from <paramref name="cameraPos"/> through it onto the horizontal
    /// plane through this root, so that it keeps its place on the screen but stands on the floor.
    /// </summary>
    public void Make2Floor(Vector3 cameraPos)
    {
        float h = Transform.Position.Y;
        for (int i = 0; i < projectTrans.Count; i++)
        {
            Transform? t = projectTrans[i];
            if (!Component.Exists(t))
            {
                Log.Warning($"Failed to drop unit {i} of '{SceneObject.Name}' to the floor: it is missing or destroyed.");
                continue;
            }
            t.Position = FloorPoint(cameraPos, t.Position, h);
        }
    }

    /// <summary>Where the line from the camera through <paramref name="point"/> meets the plane y = <paramref name="floorHeight"/>.</summary>
    public static Vector3 FloorPoint(Vector3 cameraPos, Vector3 point, float floorHeight)
    {
        Vector3 toPoint = point - cameraPos;
        if (toPoint.LengthSquared() == 0f)
        {
            return cameraPos;
        }
        Vector3 d = Vector3.Normalize(toPoint);
        float t = d.Y == 0f ? 0f : (floorHeight - cameraPos.Y) / d.Y;
        return cameraPos + d * t;
    }
}
