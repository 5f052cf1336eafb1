/*
 * Creates the objects that scene "Main" needs for its cameras and lighting, and wires them into
 * one CameraSystem. Build first makes that component, then fills its references as each object
 * appears: the moving rig, the real camera and its brain, the light, the three framings and four
 * virtual cameras. The framings are offsets from the rig, while Virtual makes the inactive
 * alternatives. Fog and sky come last because they copy the camera's background colour.
 */
using System.Numerics;
using CodeBase.Logic;
using Quelvar.Engine;

namespace Quelvar.Content.Scenes;

/// <summary>
/// What scene "Main" carries for the level flow: the systems object and the camera rig with its camera, the main
/// light and the virtual cameras. The framing is a three-quarter top-down view from behind the player, as on a
/// phone held upright with the train running up the screen.
/// </summary>
public static class MainSceneObjects
{
    /// <summary>
    /// Relative to the rig. From 20 up and 19 back, a 52 degree downward pitch meets the rig's own
    /// level about 15.6 ahead, near z -3.4. Changing height or pitch alone shifts that point.
    /// </summary>
    public static readonly CameraSettings Main = new()
    {
        LocalPosition = new Vector3(0, 20f, -19f), LocalRotation = new Vector3(52f, 0, 0),
        DurationPosition = 0.8f, DurationRotation = 0.8f,
    };

    public static readonly CameraSettings Station = new()
    {
        LocalPosition = new Vector3(6f, 11f, -7f), LocalRotation = new Vector3(45f, -35f, 0),
        DurationPosition = 1.2f, DurationRotation = 1.2f, DelayRotation = 0.2f,
    };

    /// <summary>
    /// The mirror image of Station: x and yaw both change sign, so edit the two together.
    /// </summary>
    public static readonly CameraSettings StationRight = new()
    {
        LocalPosition = new Vector3(-6f, 11f, -7f), LocalRotation = new Vector3(45f, 35f, 0),
        DurationPosition = 1.2f, DurationRotation = 1.2f, DelayRotation = 0.2f,
    };

    public static void Build(Scene scene)
    {
        var systemsObject = new GameObject("GameSystems");
        systemsObject.AddComponent<GameSystems>();

        var cameraSystemObject = new GameObject("CameraSystem", systemsObject.Transform);
        var cameras = cameraSystemObject.AddComponent<CameraSystem>();

        var rig = new GameObject("CameraRig");
        cameras.CameraMove = rig.AddComponent<CameraMove>();

        var cameraObject = new GameObject("Main Camera", rig.Transform);
        // The camera starts in the Main framing, the same values given to MainSettings below.
        cameraObject.Transform.LocalPosition = Main.LocalPosition;
        cameraObject.Transform.LocalEulerAngles = Main.LocalRotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 200f;
        camera.BackgroundColor = new Color(0.867f, 0.937f, 0.855f);
        cameras.Camera = camera;
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.2f);
        cameras.CinemachineBrain = brain;
        cameraObject.AddComponent<AudioListener>();

        var lightObject = new GameObject("Directional Light");
        lightObject.Transform.EulerAngles = new Vector3(50f, -30f, 0);
        var light = lightObject.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        cameras.DirectionalLight = light;

        cameras.MainSettings = Main;
        cameras.StationSettings = Station;
        cameras.StationRightSettings = StationRight;
        cameras.YCameraPos = new Vector3(0, 28f, -19f);
        cameras.YCameraMoveTime = 0.6f;
        cameras.YCameraMoveDelay = 0.3f;

        // The rig drives the camera; a virtual camera takes over only while its owner switches it on.
        cameras.StraightCamera = Virtual(cameraSystemObject.Transform, "StraightCamera", 1, Main.LocalPosition);
        // The priorities differ: the station camera has 2, the straight and rotated ones 1, the
        // tutorial one 0.
        cameras.RotatedCamera = Virtual(cameraSystemObject.Transform, "RotatedCamera", 1, new Vector3(9f, 12f, -6f));
        cameras.TutorialCamera = Virtual(cameraSystemObject.Transform, "TutorialCamera", 0, new Vector3(0, 8f, -6f));
        cameras.StationCamera = Virtual(cameraSystemObject.Transform, "StationCamera", 2, Station.LocalPosition);

        RenderSettings.Current.Fog = true;
        // Fog and sky share the background colour, so distant objects fade into the backdrop
        // without a visible edge.
        RenderSettings.Current.FogColor = camera.BackgroundColor;
        RenderSettings.Current.SkyColor = camera.BackgroundColor;
    }

    /// <summary>
    /// The field of view equals the main camera's 55, so switching cameras does not change the
    /// zoom. The object is switched off before it is returned, and the owner must activate it.
    /// </summary>
    private static VirtualCamera Virtual(Transform parent, string name, int priority, Vector3 offset)
    {
        var go = new GameObject(name, parent);
        var virtualCamera = go.AddComponent<VirtualCamera>();
        virtualCamera.Priority = priority;
        virtualCamera.FollowOffset = offset;
        virtualCamera.Damping = 0.3f;
        virtualCamera.FieldOfView = 55f;
        go.SetActive(false);
        return virtualCamera;
    }
}
