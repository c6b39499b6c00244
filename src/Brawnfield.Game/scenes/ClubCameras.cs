/*
 * Makes the desk and cut-scene cameras with shared lens and layer settings; only the desk camera
 * gets its pose here, from the club's places.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The desk close-up camera and the cut-scene camera; both wait switched off until they are needed.</summary>
public sealed class ClubCameras
{
    public GameObject CounterCam = null!;
    public GameObject CutSceneCam = null!;

    public static ClubCameras Build(ClubPlaces places, PlayerRig rig)
    {
        var cams = new ClubCameras();
        cams.CounterCam = MakeCamera("CounterCam", depth: 5f);
        cams.CounterCam.Transform.Position = places.DeskCamera.Position;
        cams.CounterCam.Transform.Rotation = places.DeskCamera.Rotation;
        cams.CutSceneCam = MakeCamera("CutSceneCam", depth: 10f);
        return cams;
    }

    private static GameObject MakeCamera(string name, float depth)
    {
        var obj = new GameObject(name);
        var cam = obj.AddComponent<Camera>();
        // Build passes 10 for the cut-scene camera and 5 for the desk one, so the two differ in
        // depth even if both are on.
        cam.Depth = depth;
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.1f;
        cam.CullingMask = Layers.WithoutPlayer;
        // Both cameras leave here inactive, so whoever needs one has to activate its object.
        obj.SetActive(false);
        return obj;
    }
}
