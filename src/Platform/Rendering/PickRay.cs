using System.Numerics;

namespace Cubefall.Platform.Rendering;

/// <summary>A ray into the world from the camera through a point of the view, for picking what lies under the pointer.</summary>
public readonly record struct PickRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray first enters an axis-aligned box (slab test): the distance along the ray and the
    /// outward normal of the face it comes in through. False when it misses or the box is behind the origin.
    /// </summary>
    public bool HitsBox(Vector3 center, Vector3 halfSize, out float distance, out Vector3 faceNormal)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = Component(Origin, i) - Component(center, i);
            var d = Component(Direction, i);
            var h = Component(halfSize, i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    distance = 0f;
                    faceNormal = Vector3.Zero;
                    return false;
                }
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            // Entering through the face on the side the ray comes from.
            var enterSign = d > 0f ? -1f : 1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > near)
            {
                near = t1;
                axis = i;
                sign = enterSign;
            }
            far = MathF.Min(far, t2);
        }
        if (near > far || far < 0f || axis < 0)
        {
            distance = 0f;
            faceNormal = Vector3.Zero;
            return false;
        }
        distance = MathF.Max(near, 0f);
        faceNormal = axis switch
        {
            0 => new Vector3(sign, 0f, 0f),
            1 => new Vector3(0f, sign, 0f),
            _ => new Vector3(0f, 0f, sign),
        };
        return true;
    }

    private static float Component(Vector3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
