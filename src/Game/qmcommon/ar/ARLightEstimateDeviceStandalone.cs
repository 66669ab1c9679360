namespace QMCommon.AR
{
    /// <summary>
    /// Desktop light estimate. When the camera-image grab runs, it reads the brightness of the fake
    /// world's feed from a grabbed image every half second and maps it like the phone's pixel
    /// intensity; otherwise the value drifts slowly. Keys 5 and 6 make it darker or brighter by 0.1.
    /// </summary>
    public class ARLightEstimateDeviceStandalone : ARLightEstimateDevice
    {
        /// <summary>Frames between two image readings.</summary>
        public const int ImageInterval = 30;

        /// <summary>Samples along each side of the grabbed image for its mean brightness.</summary>
        const int SamplesPerSide = 64;

        readonly Action<RenderTexture> onImage;
        Texture2D? readback;
        float? imageIntensity;
        float keyBias;
        int nextImageFrame;
        bool waitingForImage;

        public ARLightEstimateDeviceStandalone() => onImage = OnImage;

        /// <summary>The pixel intensity read from the last grabbed image, if one could be read.</summary>
        public float? ImagePixelIntensity => imageIntensity;

        public override bool RefreshInformation(ref ARLightEstimateInformation information)
        {
            RequestImage();
            float jitter = Rand.Value * 0.01f - 0.005f;
            float key = Input.GetKeyDown(KeyCode.Alpha5) ? -0.1f : Input.GetKeyDown(KeyCode.Alpha6) ? 0.1f : 0f;
            float intensity;
            if (imageIntensity.HasValue)
            {
                keyBias = MathX.Clamp(keyBias + key, -2f, 2f);
                intensity = ARLightEstimateDeviceAndroid.MapPixelIntensity(imageIntensity.Value) + keyBias + jitter;
            }
            else intensity = information.ambientIntensity + jitter + key;
            information.ambientIntensity = MathX.Clamp(intensity, 0f, 2f);
            information.ambientColorTemperature = MathX.Clamp(information.ambientColorTemperature + Rand.Value * 0.001f - 0.0005f, 0f, 1f);
            return true;
        }

        void RequestImage()
        {
            if (waitingForImage || Time.FrameCount < nextImageFrame) return;
            var grab = RealWorldTexture.GetInstance();
            if (grab == null || !grab.IsReady) return;
            waitingForImage = true;
            grab.GrabNextFrame(onImage);
        }

        void OnImage(RenderTexture image)
        {
            waitingForImage = false;
            nextImageFrame = Time.FrameCount + ImageInterval;
            var level = MeanPixelIntensity(image);
            if (level.HasValue) imageIntensity = level;
        }

        /// <summary>
        /// Average linear luminance of the image (0.18 for mid-grey), or none when nothing readable
        /// was drawn into it (an empty or transparent read-back).
        /// </summary>
        float? MeanPixelIntensity(RenderTexture image)
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            if (readback == null || readback.Width != image.Width || readback.Height != image.Height)
            {
                if (readback != null) EngineObject.Destroy(readback);
                readback = new Texture2D(image.Width, image.Height, TextureFormat.RGBA32, false) { Name = "Light estimate read-back" };
            }
            var previous = RenderTexture.Active;
            RenderTexture.Active = image;
            readback.ReadPixels(new Rect(0, 0, image.Width, image.Height), 0, 0, false);
            RenderTexture.Active = previous;
            return MeanIntensity(readback);
        }

        /// <summary>
        /// Average linear luminance of the pixels, or none when most of them are transparent.
        /// Pixel by pixel: a copy of the whole image each time would be garbage every few frames.
        /// A grid of about 64 × 64 samples gives the mean brightness as well as every pixel would,
        /// in a fraction of the time (all of them cost a frame's worth twice a second).
        /// </summary>
        internal static float? MeanIntensity(Texture2D pixels)
        {
            int w = pixels.Width, h = pixels.Height;
            int stepX = Math.Max(1, w / SamplesPerSide), stepY = Math.Max(1, h / SamplesPerSide);
            double luminance = 0, alpha = 0;
            int n = 0;
            for (int y = stepY / 2; y < h; y += stepY)
            {
                for (int x = stepX / 2; x < w; x += stepX)
                {
                    var c = pixels.GetPixel(x, y);
                    luminance += 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
                    alpha += c.A;
                    n++;
                }
            }
            if (n == 0 || alpha < n * 0.5) return null;
            return (float)(luminance / n);
        }

        static double Linear(float srgb) => Math.Pow(Math.Clamp(srgb, 0f, 1f), 2.2);
    }
}
