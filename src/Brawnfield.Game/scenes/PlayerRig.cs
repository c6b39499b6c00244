/*
 * Builds the player as one object with body, collider and controller, plus a child object that
 * carries the camera, and returns references to the parts.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The player: a body that slides along walls, a first-person controller and the eye camera.</summary>
public sealed class PlayerRig
{
    /// <summary>
    /// The fields are null until Build fills them, so a rig should come from there and not from the
    /// constructor.
    /// </summary>
    public GameObject Player = null!;
    public CharacterBody Body = null!;
    public FirstPersonController Controller = null!;
    public Transform Eye = null!;
    public Camera MainCam = null!;

    public static PlayerRig Build(Vector3 position, float yaw)
    {
        var rig = new PlayerRig();
        var player = new GameObject("Player") { Layer = Layers.Player, Tag = "Player" };
        player.Transform.Position = position;
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        rig.Player = player;

        rig.Body = player.AddComponent<CharacterBody>();
        rig.Body.Radius = 0.35f;
        rig.Body.Height = 1.8f;
        // The capsule repeats the body's radius and height, and the two must stay equal. Its
        // centre at 0.9 is half of 1.8, so the player's position is at the feet.
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;

        // As a child of the player, the eye follows its position and yaw.
        var eye = new GameObject("PlayerCamera", player.Transform) { Tag = "MainCamera", Layer = Layers.Player };
        eye.Transform.LocalPosition = new Vector3(0f, ClubLayout.EyeHeight, 0f);
        rig.Eye = eye.Transform;
        rig.MainCam = eye.AddComponent<Camera>();
        rig.MainCam.FieldOfView = 65f;
        rig.MainCam.NearClipPlane = 0.05f;
        rig.MainCam.FarClipPlane = 120f;

        rig.Controller = player.AddComponent<FirstPersonController>();
        rig.Controller.Body = rig.Body;
        rig.Controller.CameraTransform = eye.Transform;
        rig.Controller.MoveSpeed = 3.2f;
        return rig;
    }
}
