using Platform.ArFramework;

namespace QMCommon.AR
{
    /// <summary>A light estimate: intensity (1 neutral, 0 dark, up to 2) and colour temperature in 10000 K.</summary>
    public sealed class ARLightEstimateInformation
    {
        public float ambientIntensity;
        public float ambientColorTemperature;

        public ARLightEstimateInformation() { }

        public ARLightEstimateInformation(float intensity, float temperature)
        {
            ambientIntensity = intensity;
            ambientColorTemperature = temperature;
        }
    }

    /// <summary>The platform's light estimate.</summary>
    public class ARLightEstimateDevice
    {
        public virtual void Init() { }
        /// <summary>Writes a fresh estimate and answers true; false (nothing written) when there is none.</summary>
        public virtual bool RefreshInformation(ref ARLightEstimateInformation information) => false;
    }

    /// <summary>The phone framework's pixel intensity, mapped so that mid-grey reads 0.8 and bright frames approach 1.6.</summary>
    public class ARLightEstimateDeviceAndroid : ARLightEstimateDevice
    {
        public override bool RefreshInformation(ref ARLightEstimateInformation information)
        {
            var session = PhoneAr.Session;
            if (session.Status != PhoneArSessionStatus.Tracking) return false;
            information.ambientIntensity = MapPixelIntensity(session.PixelIntensity);
            return true;
        }

        /// <summary>Average pixel intensity (0.18 mid-grey) to the estimate's intensity scale.</summary>
        public static float MapPixelIntensity(float pixelIntensity)
        {
            float x = pixelIntensity / 0.18f;
            return x < 1f ? 0.8f * x : 1.6f * (1f - 1f / (x + 1f));
        }
    }

    /// <summary>The second platform's per-frame light data (1000 neutral, kelvin) on the estimate's scale.</summary>
    public class ARLightEstimateDeviceIOS : ARLightEstimateDevice
    {
        float ambientIntensity = 1000f;
        float ambientColorTemperature = 6500f;

        public override void Init()
        {
            ambientIntensity = 1000f;
            ambientColorTemperature = 6500f;
            AnchorAr.Session.FrameUpdated += OnFrameUpdated;
        }

        void OnFrameUpdated(AnchorArFrame frame)
        {
            ambientIntensity = frame.AmbientIntensity;
            ambientColorTemperature = frame.AmbientColorTemperature;
        }

        public override bool RefreshInformation(ref ARLightEstimateInformation information)
        {
            information.ambientColorTemperature = MathX.Clamp(ambientColorTemperature / 10000f, 0f, 1f);
            information.ambientIntensity = MathX.Clamp(ambientIntensity / 1000f, 0f, 2f);
            return true;
        }
    }

    /// <summary>
    /// Reads the room's brightness once per frame and keeps a smoothed copy (a running average over ten
    /// frames that lags one frame behind the raw value).
    /// </summary>
    public class ARLightEstimate : SingleInstanceBehavior<ARLightEstimate>
    {
        public const int smoothSamples = 10;

        ARLightEstimateDevice? device;
        ARLightEstimateInformation? currentLightEstimation;
        ARLightEstimateInformation? smoothLightEstimation;
        ARLightEstimateInformation? smoothLightEstimationSum;

        /// <summary>The latest raw estimate; the same record every time, none before the component started.</summary>
        public ARLightEstimateInformation? GetCurrent() => currentLightEstimation;

        /// <summary>The smoothed estimate; the same record every time, none before the component started.</summary>
        public ARLightEstimateInformation? GetSmooth() => smoothLightEstimation;

        public override void Start()
        {
            currentLightEstimation = new ARLightEstimateInformation(1f, 0.65f);
            smoothLightEstimation = new ARLightEstimateInformation(1f, 0.65f);
            smoothLightEstimationSum = new ARLightEstimateInformation(1f * smoothSamples, 0.65f * smoothSamples);
            device = ARPlatform.Current switch
            {
                ARPlatformKind.Android => new ARLightEstimateDeviceAndroid(),
                ARPlatformKind.IOS => new ARLightEstimateDeviceIOS(),
                _ => new ARLightEstimateDeviceStandalone(),
            };
            device.Init();
        }

        public override void Update()
        {
            if (device == null || currentLightEstimation == null || smoothLightEstimation == null || smoothLightEstimationSum == null) return;
            var current = currentLightEstimation;
            device.RefreshInformation(ref current);
            currentLightEstimation = current;
            smoothLightEstimation.ambientIntensity = Average(ref smoothLightEstimationSum.ambientIntensity, smoothSamples, current.ambientIntensity);
            smoothLightEstimation.ambientColorTemperature = Average(ref smoothLightEstimationSum.ambientColorTemperature, smoothSamples, current.ambientColorTemperature);
        }

        /// <summary>Running average: answers sum / n, then moves the sum a sample towards the new value.</summary>
        public static float Average(ref float currentSum, int numSamples, float newValue)
        {
            float average = currentSum / numSamples;
            currentSum = currentSum - average + newValue;
            return average;
        }
    }
}
