using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>
/// Makes the player cube's glide look like a roll over its edge: the drawn body rises on the arc its
/// centre would follow (highest half-way through the turn, flat at both ends) while the cube node itself
/// keeps the exact glide and turn of <see cref="SelfCubeControl"/>. Sits on the body, a child of the cube.
/// </summary>
public sealed class RollLook : Component
{
    // Half the diagonal of a unit cube's face: the centre's distance from the edge it rolls over.
    private const float HalfDiagonal = 0.70710677f;

    private SelfCubeControl? _roll;

    protected override void Start() => _roll = Node.Parent?.GetComponent<SelfCubeControl>();

    protected override void Update()
    {
        var cube = Node.Parent;
        if (_roll is null || cube is null || !_roll.isMove)
        {
            Node.LocalPosition = Vector3.Zero;
            return;
        }
        // Every roll starts unturned, so the turn so far tells how far over the edge the cube is.
        var angles = cube.LocalEulerAngles;
        var turned = MathF.Max(MathF.Abs(angles.X), MathF.Abs(angles.Z));
        var progress = Math.Clamp(turned / 90f, 0f, 1f);
        var lift = HalfDiagonal * MathF.Sin(MathF.PI / 4f + MathF.PI / 2f * progress) - 0.5f;
        // The lift is along the board's up; the body's frame is turned with the cube.
        Node.LocalPosition = Vector3.Transform(new Vector3(0f, lift, 0f), Quaternion.Inverse(cube.LocalRotation));
    }
}
