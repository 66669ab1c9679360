using System.Globalization;

namespace QMCommon
{
    /// <summary>
    /// A slate for video recordings: a key shows the take number; another beeps and fills the screen
    /// with the take number, the frame count and the time for 150 frames, then advances the number
    /// (kept in the preferences across runs).
    /// </summary>
    public class VideoSlate : Behavior
    {
        /// <summary>Desktop keys: S and G, which a phone build uses, are the fly camera's back key and the play state's golden-egg key.</summary>
        public static KeyCode DesktopVisibilityKey = KeyCode.F3, DesktopSlateKey = KeyCode.F4;

        public const string PrefsKey = "slateNumber";
        public const int SlateFrames = 150;

        public KeyCode visibilityKey = DesktopVisibilityKey;
        public KeyCode slateKey = DesktopSlateKey;
        GuiStyle guiStyle = new();
        public int framesLeft;
        UiTexture? bgTexture;
        public int slateNumber = 1;
        public bool showSlateNumber;
        public AudioSource? audioSource;

        public override void Awake()
        {
            bgTexture = UiTexture.Solid("Slate background", 1, 1, new Color(0f, 0f, 0f, 1f));
            bgTexture.SetPixel(0, 0, new Color(1f, 1f, 1f, 1f));
            bgTexture.Apply();
            guiStyle.Normal.Background = bgTexture;
            slateNumber = Preferences.GetInt(PrefsKey, 1);
            audioSource = SceneObject.AddComponent<AudioSource>();
            audioSource.SpatialBlend = 0f;
            audioSource.PlayOnAwake = false;
            audioSource.Clip = SynthesizedAudio.GenerateSineBeep(1000f, 1f, 0.25f);
        }

        public override void Update()
        {
            if (Input.GetKeyDown(visibilityKey)) showSlateNumber = !showSlateNumber;
            if (Input.GetKeyDown(slateKey))
            {
                audioSource?.Play();
                framesLeft = SlateFrames;
                return;
            }
            if (framesLeft > 0)
            {
                framesLeft--;
                if (framesLeft == 0)
                {
                    showSlateNumber = false;
                    slateNumber++;
                    Preferences.SetInt(PrefsKey, slateNumber);
                    Preferences.Save();
                }
            }
        }

        public override void OnGUI()
        {
            if (framesLeft <= 0 && !showSlateNumber) return;
            guiStyle.FontSize = 100;
            guiStyle.Normal.TextColor = new Color(0f, 0f, 0f, 1f);
            guiStyle.Alignment = TextAnchor.MiddleCenter;
            guiStyle.Normal.Background = bgTexture;
            float w = Screen.Width, h = Screen.Height;
            var inv = CultureInfo.InvariantCulture;
            if (framesLeft > 0)
                Gui.Label(new Rect(0, 0.25f * h, w, 0.5f * h),
                    "Slate " + slateNumber.ToString(inv) + "\nFrame " + Time.FrameCount.ToString(inv) + "\n" + DateTime.Now.ToString("HH:mm:ss", inv), guiStyle);
            else
                Gui.Label(new Rect(0, 0.45f * h, w, 0.1f * h), "Slate " + slateNumber.ToString(inv), guiStyle);
        }
    }
}
