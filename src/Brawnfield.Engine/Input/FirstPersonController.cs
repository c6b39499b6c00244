using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// Walks and turns the player from the joystick and the touchpad, on game time (time scale 0 freezes it).
/// The player root turns about Y (a drag to the right turns right); the camera child pitches (a drag up looks up).
/// Switching the controller off and on again takes over whatever position and facing game code gave the player.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    private float horizontalAngle;
    private float verticalAngle;

    public Joystick? Joystick { get; set; }
    public TouchPad? TouchPad { get; set; }
    /// <summary>The child that pitches (the camera's object).</summary>
    public Transform? CameraTransform { get; set; }
    /// <summary>The body that walks; the player's own one unless set. Without a body the transform moves freely.</summary>
    public CharacterBody? Body { get; set; }

    /// <summary>Metres per second at full stick.</summary>
    public float MoveSpeed { get; set; } = 3f;
    /// <summary>Degrees per canvas pixel of look.</summary>
    public float LookSensitivity { get; set; } = 0.15f;
    public float MinPitch { get; set; } = -80f;
    public float MaxPitch { get; set; } = 80f;

    /// <summary>The transform that walks and turns: the player root.</summary>
    public Transform PlayerTransform => Transform;

    /// <summary>Accumulated yaw of the player root in degrees (positive turns left). Setting it turns the player.</summary>
    public float HorizontalAngle
    {
        get => horizontalAngle;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angle must be finite.");
            horizontalAngle = value;
            PlayerTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, horizontalAngle * MathX.Deg2Rad);
        }
    }

    /// <summary>Pitch of the camera in degrees (positive looks up), kept within MinPitch..MaxPitch. Setting it tilts the camera.</summary>
    public float VerticalAngle
    {
        get => verticalAngle;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angle must be finite.");
            verticalAngle = Math.Clamp(value, MinPitch, MaxPitch);
            if (CameraTransform != null) CameraTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, verticalAngle * MathX.Deg2Rad);
        }
    }

    /// <summary>Takes the player root's current yaw as the accumulated angle, so a turn made by game code is kept.</summary>
    public void ResetHorizontalLook() => horizontalAngle = Signed(MathX.ToEuler(PlayerTransform.Rotation).Y);

    protected internal override void OnEnable() => SyncFromTransforms();

    protected internal override void Start()
    {
        Body ??= GetComponent<CharacterBody>();
        SyncFromTransforms();
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;

        if (Joystick != null && Joystick.Exists())
        {
            var stick = Joystick.Direction;
            if (stick != Vector2.Zero)
            {
                var forward = PlayerTransform.Forward;
                forward.Y = 0;
                if (forward.LengthSquared() < 1e-8f) forward = FlatForward(horizontalAngle);
                forward = Vector3.Normalize(forward);
                // Right of a flat forward (-Z at yaw 0 gives +X).
                var right = new Vector3(-forward.Z, 0, forward.X);
                var delta = (forward * stick.Y + right * stick.X) * (MoveSpeed * dt);
                var body = Body;
                if (body != null && body.Exists()) body.Move(delta);
                else PlayerTransform.Position += delta;
            }
        }

        if (TouchPad != null && TouchPad.Exists())
        {
            var look = TouchPad.Delta;
            if (look.X != 0) HorizontalAngle = horizontalAngle - look.X * LookSensitivity;
            if (look.Y != 0) VerticalAngle = verticalAngle - look.Y * LookSensitivity;
        }
    }

    private void SyncFromTransforms()
    {
        ResetHorizontalLook();
        if (CameraTransform != null) verticalAngle = Signed(MathX.ToEuler(CameraTransform.LocalRotation).X);
    }

    private static Vector3 FlatForward(float yawDegrees)
    {
        var r = yawDegrees * MathX.Deg2Rad;
        return new Vector3(-MathF.Sin(r), 0, -MathF.Cos(r));
    }

    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
