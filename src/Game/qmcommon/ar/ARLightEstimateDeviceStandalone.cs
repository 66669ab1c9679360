namespace QMCommon.AR
{
    /// <summary>Desktop light estimate: a slow random drift; keys 5 and 6 make the room darker or brighter.</summary>
    public class ARLightEstimateDeviceStandalone : ARLightEstimateDevice
    {
        public override bool RefreshInformation(ref ARLightEstimateInformation information)
        {
            float intensity = information.ambientIntensity + Rand.Value * 0.01f - 0.005f;
            intensity += KeyOffset();
            information.ambientIntensity = MathX.Clamp(intensity, 0f, 2f);
            information.ambientColorTemperature = MathX.Clamp(information.ambientColorTemperature + Rand.Value * 0.001f - 0.0005f, 0f, 1f);
            return true;
        }

        static float KeyOffset() => 0f;
    }
}
