using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Board;

/// <summary>
/// The player cube. Each move hands it the target marker and a roll direction; every frame it glides
/// towards the marker while turning about the roll axis, and snaps onto it with a turn of exactly
/// 90 degrees when it is close. The roll that wins a level ends with the pass effect.
/// </summary>
public sealed class SelfCubeControl : Component
{
    public static SelfCubeControl? nInstace;

    public bool isMove;
    public float nSpeed = 5f;
    public Node? target;
    public Vector3 nAngle;
    public Vector3 angleSpeed;
    public Node? dlAnima;

    protected override void Awake() => nInstace = this;

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void MoveTarget(Node nTarget, Vector3 xzAngle)
    {
        if (isMove)
        {
            SetTarget();
        }
        else
        {
            isMove = true;
        }
        Engine.Haptics.Pulse(HapticKind.LightImpact);
        SoundControl.nInstace?.PlayEffect("SqrMoveSound");
        target = nTarget;
        nAngle = Vector3.Zero;
        Node.LocalEulerAngles = Vector3.Zero;
        angleSpeed = xzAngle * 90f;
        nAngle = Vector3.Zero + xzAngle * 90f;
    }

    protected override void Update()
    {
        if (!isMove || target is null)
        {
            return;
        }
        var dt = Engine.DeltaTime;
        var here = Node.Position;
        var goal = target.Position;
        Node.Position = MoveTowards(here, goal, nSpeed * dt);
        if (Vector3.Distance(Node.Position, goal) < 0.1f)
        {
            SetTarget();
            isMove = false;
        }
        else
        {
            Node.LocalEulerAngles += angleSpeed * dt * nSpeed;
        }
    }

    private void SetTarget()
    {
        if (target is not null)
        {
            Node.Position = target.Position;
        }
        Node.LocalEulerAngles = nAngle;
        var board = GameControy.nInstace;
        if (board is not null && board.gamePause)
        {
            PassAnima();
            Engine.Haptics.Pulse(HapticKind.Success);
            board.OverObjAnima();
        }
    }

    public void PassAnima()
    {
        if (dlAnima is null)
        {
            return;
        }
        var p = Node.Position;
        dlAnima.Position = new Vector3(p.X, 0f, p.Z);
        dlAnima.SetActive(true);
        dlAnima.GetComponent<ParticleEmitter>()?.Play();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }
}
