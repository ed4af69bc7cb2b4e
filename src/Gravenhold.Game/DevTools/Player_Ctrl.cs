using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Game.DevTools;

/// <summary>What the keyboard-driven character is doing.</summary>
public enum PlayerState
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Attack = 3,
    Dead = 4,
}

/// <summary>
/// A character walked by the keyboard. Each frame: W, A, S or D held sets the look direction from the raw
/// "Vertical" and "Horizontal" axes and walks (with a Shift key, runs); with both axes at rest it stands. It then
/// turns toward the look direction by at most 10 degrees, moves along its own forward axis at its speed, and
/// cross-fades its animation to the clip of its state.
/// </summary>
public sealed class Player_Ctrl : Behaviour
{
    public const float MaxTurnDegrees = 10f;
    public const float FadeSeconds = 0.2f;

    public PlayerState PS = PlayerState.Idle;
    public Vector3 lookDirection;
    public float Speed;
    public float WalkSpeed = 3f;
    public float RunSpeed = 6f;

    /// <summary>Plays the clips; taken from the object at start.</summary>
    [NonSerialized] public ClipPlayer? animation;

    public AnimationClip? Idle_Ani;
    public AnimationClip? Walk_Ani;
    public AnimationClip? Run_Ani;

    protected override void Start() => animation = GetComponent<ClipPlayer>();

    protected override void Update()
    {
        KeyboardInput();
        Turn();
        Move();
        Animate();
    }

    private void KeyboardInput()
    {
        var input = World.Input;
        float vertical = input.GetAxisRaw("Vertical");
        float horizontal = input.GetAxisRaw("Horizontal");
        if (input.GetKey(Key.A) || input.GetKey(Key.D) || input.GetKey(Key.W) || input.GetKey(Key.S))
        {
            lookDirection = Vector3.UnitZ * vertical + Vector3.UnitX * horizontal;
            PS = PlayerState.Walk;
            Speed = WalkSpeed;
            if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift))
            {
                PS = PlayerState.Run;
                Speed = RunSpeed;
            }
        }
        if (vertical == 0f && horizontal == 0f && PS != PlayerState.Idle)
        {
            Speed = 0f;
            PS = PlayerState.Idle;
        }
    }

    private void Turn()
    {
        // Opposite keys held together cancel out: with no way to look the character keeps its heading.
        if (lookDirection.LengthSquared() < 1e-8f) return;
        var goal = MathX.LookRotation(Vector3.Normalize(lookDirection));
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, goal, MaxTurnDegrees);
    }

    private void Move() => Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);

    private void Animate()
    {
        var clip = PS switch
        {
            PlayerState.Walk => Walk_Ani,
            PlayerState.Run => Run_Ani,
            _ => Idle_Ani,
        };
        if (clip != null) animation?.CrossFade(clip.Name, FadeSeconds);
    }
}
