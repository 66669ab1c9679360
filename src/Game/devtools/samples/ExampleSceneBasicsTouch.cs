using QMCommon.AR;

/// <summary>Sample of the AR layer's touch hit test: a tap on a tracked surface drops a sphere there.</summary>
public class ExampleSceneBasicsTouch : Behavior
{
    ARTouchDevice? touchDevice;
    ARTouchInfo touchInfo = new();
    public bool inputFocus = true;

    public override void Start()
    {
        touchInfo = new ARTouchInfo();
        touchDevice = ARTouch.GetInstance()?.GetDevice();
    }

    public override void Update()
    {
        if (!inputFocus || !Input.GetMouseButtonDown(0)) return;
        var point = Input.MousePosition;
        if (SampleHits.HitSurface(touchDevice, point, touchInfo))
        {
            var sphere = SamplePrimitives.Create(SamplePrimitives.Kind.Sphere, "Touch");
            sphere.Transform.Position = touchInfo.worldPosition;
            sphere.Transform.LocalScale = new Vector3(0.3f);
        }
    }
}

/// <summary>The samples' hit test: the AR touch device's, with a red ray of 100 units along the AR camera's ray for 3 s.</summary>
public static class SampleHits
{
    public static bool HitSurface(ARTouchDevice? device, Vector2 screenPoint, ARTouchInfo info)
    {
        var cam = ARCamera.GetInstance()?.GetARCamera();
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            Debug.DrawRay(ray.Origin, ray.Direction * 100f, new Color(1f, 0f, 0f, 1f), 3f);
        }
        return device != null && device.HitSurface(screenPoint, info);
    }
}
