using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The player's movement on a walking capsule: walk, sprint, crouch, prone, jump and fall, lean left
/// and right around corners, and the eye height the camera follows. Speeds in world units per
/// second, heights in world units above the feet, times in seconds.
/// </summary>
public sealed class PlayerWalker : Component
{
    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7.2f;
    public float crouchSpeed = 2.2f;
    public float proneSpeed = 1.0f;
    /// <summary>Speed factor while aiming down the sights.</summary>
    public float aimSpeedFactor = 0.55f;
    public float jumpSpeed = 5.2f;
    public float gravity = 18f;
    /// <summary>How fast the walk speed is reached on the ground, units/s².</summary>
    public float acceleration = 40f;
    public float airControl = 0.25f;

    public float standHeight = 1.8f;
    public float crouchHeight = 1.15f;
    public float proneHeight = 0.6f;
    public float standEyeHeight = 1.62f;
    public float crouchEyeHeight = 0.98f;
    public float proneEyeHeight = 0.38f;
    /// <summary>Damping time of the camera's eye height, seconds.</summary>
    public float cameraDampTime = 0.14f;
    /// <summary>Sideways reach of a full lean, world units.</summary>
    public float leanDistance = 0.5f;
    public float leanSpeed = 6f;

    /// <summary>The walking capsule (the player's capsule collider for NPC aim and friendly fire).</summary>
    public CharacterCapsule? capsule;
    /// <summary>The lean pivot: a point at eye height that moves sideways when the player leans.</summary>
    public SceneObject? leanObj;
    /// <summary>The collider that moves with the lean pivot.</summary>
    public Collider? leanCol;
    /// <summary>Where the yaw comes from (the camera rig's look control).</summary>
    public LookControl? look;

    // ---- state the camera and the NPCs read ----
    public bool sprinting, crouched, prone, jumping, grounded = true, swimming, moving;
    /// <summary>Distance fallen since the highest point of the current flight; 0 on the ground.</summary>
    public float fallingDistance;
    /// <summary>Signed lean, −1 (left) .. 1 (right); 0 upright.</summary>
    public float leanAmt;
    /// <summary>Sideways offset of the eyes from the lean, world units.</summary>
    public float leanPos;
    /// <summary>Game time the player last dropped a carried object (nothing is carried in our levels).</summary>
    public float dropTime = -10f;
    /// <summary>Strafe and forward input this frame, −1..1.</summary>
    public float inputX, inputY;
    /// <summary>Eye height the camera glides to, above the feet.</summary>
    public float midPos;
    public Vector3 velocity;
    /// <summary>Game time of the last landing.</summary>
    public float landTime = float.NegativeInfinity;

    private PlayerInput? _input;
    private PlayerVitals? _vitals;
    private float _airTop;

    public float CapsuleHeight => capsule?.Height ?? standHeight;
    public float Speed => new Vector2(velocity.X, velocity.Z).Length();

    public override void OnFirstRun()
    {
        capsule ??= Owner.Get<CharacterCapsule>();
        _input = Owner.Get<PlayerInput>();
        _vitals = Owner.Get<PlayerVitals>();
        look ??= Engine.FindComponent<LookControl>();
        midPos = standEyeHeight;
        _airTop = Transform.Position.Y;
    }

    public override void OnFrame()
    {
        float dt = Dt;
        if (dt <= 0f || capsule == null) return;
        bool alive = _vitals == null || !_vitals.dead;
        var move = alive && _input != null ? _input.Move : Vector2.Zero;
        inputX = move.X;
        inputY = move.Y;
        bool aiming = _vitals != null && _vitals.zoomed;

        if (alive && _input != null) Stance(_input);
        sprinting = alive && _input != null && _input.Held(PlayerAction.Sprint) && inputY > 0.1f && !crouched && !prone && !aiming && grounded;

        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprinting ? sprintSpeed : walkSpeed;
        if (aiming) speed *= aimSpeedFactor;

        if (look != null) Transform.Rotation = Rotation3.Yaw(look.yaw);
        var fwd = Transform.Forward; fwd.Y = 0;
        var right = Transform.Right; right.Y = 0;
        var wish = (right * inputX + fwd * inputY) * speed;
        var horiz = new Vector3(velocity.X, 0, velocity.Z);
        float accel = acceleration * (grounded ? 1f : airControl);
        horiz = MoveTowards(horiz, wish, accel * dt);

        float vy = velocity.Y;
        if (grounded)
        {
            vy = -2f;
            if (alive && _input != null && _input.Pressed(PlayerAction.Jump))
            {
                if (crouched || prone) TryStand();
                else { vy = jumpSpeed; jumping = true; }
            }
        }
        vy -= gravity * dt;

        var flags = capsule.Move(new Vector3(horiz.X, vy, horiz.Z) * dt);
        var actual = capsule.LastMotion / dt;
        velocity = new Vector3(actual.X, (flags & MoveFlags.Above) != 0 && vy > 0 ? 0 : vy, actual.Z);
        bool wasGrounded = grounded;
        grounded = capsule.IsGrounded;

        float y = Transform.Position.Y;
        if (grounded)
        {
            if (!wasGrounded) landTime = Now;
            fallingDistance = 0f;
            jumping = false;
            _airTop = y;
        }
        else
        {
            _airTop = MathF.Max(_airTop, y);
            fallingDistance = _airTop - y;
        }
        moving = Speed > 0.15f;

        Lean(alive && _input != null ? _input : null, dt);
        midPos = !alive ? 0.35f : prone ? proneEyeHeight : crouched ? crouchEyeHeight : standEyeHeight;
    }

    private ControlScheme? _scheme;
    /// <summary>The crouch came from holding the key (hold mode): letting go stands up.</summary>
    private bool _crouchHeld;

    private void Stance(PlayerInput input)
    {
        bool toggle = (_scheme ??= ControlScheme.For(Engine)).ToggleCrouch;
        if (!toggle)
        {
            bool held = input.Held(PlayerAction.Crouch);
            if (held && !crouched && !prone) { crouched = true; capsule!.SetHeight(crouchHeight); _crouchHeld = true; }
            else if (!held && _crouchHeld)
            {
                if (crouched) TryStand();
                // Under something low it stays down until there is room.
                _crouchHeld = crouched;
            }
        }
        else if (input.Pressed(PlayerAction.Crouch))
        {
            if (crouched) TryStand();
            else if (prone) { if (capsule!.CanStand(crouchHeight)) { prone = false; crouched = true; capsule.SetHeight(crouchHeight); } }
            else { crouched = true; capsule!.SetHeight(crouchHeight); }
        }
        if (input.Pressed(PlayerAction.Prone))
        {
            if (prone) TryStand();
            else if (grounded) { prone = true; crouched = false; capsule!.SetHeight(proneHeight); }
        }
        if (input.Held(PlayerAction.Sprint) && inputY > 0.1f && (crouched || prone) && input.Pressed(PlayerAction.Sprint)) TryStand();
    }

    private void TryStand()
    {
        if (capsule == null || !capsule.CanStand(standHeight)) return;
        crouched = false;
        prone = false;
        capsule.SetHeight(standHeight);
    }

    private void Lean(PlayerInput? input, float dt)
    {
        float target = 0f;
        if (input != null && !sprinting && grounded)
        {
            if (input.Held(PlayerAction.LeanLeft)) target -= 1f;
            if (input.Held(PlayerAction.LeanRight)) target += 1f;
        }
        leanAmt = MoveTowardsF(leanAmt, target, leanSpeed * dt);
        leanPos = leanAmt * leanDistance;
        if (leanObj != null)
            leanObj.Transform.LocalPosition = new Vector3(leanPos, midPos - 0.1f - MathF.Abs(leanAmt) * 0.08f, 0f);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float l = d.Length();
        return l <= maxStep || l < 1e-6f ? to : from + d / l * maxStep;
    }

    private static float MoveTowardsF(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
