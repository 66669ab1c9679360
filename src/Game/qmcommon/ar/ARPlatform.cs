namespace QMCommon.AR
{
    /// <summary>The device variants of the AR layer.</summary>
    public enum ARPlatformKind
    {
        Android,
        IOS,
        Standalone,
    }

    /// <summary>
    /// The one switch that every AR front end reads to choose its device variant and rig. The desktop
    /// build runs the desktop variants; the phone variants run over their framework stand-ins.
    /// </summary>
    public static class ARPlatform
    {
        public const ARPlatformKind BuildDefault = ARPlatformKind.Standalone;

        static ARPlatformKind current = BuildDefault;

        static ARPlatform() => Host.Resetting += () => current = BuildDefault;

        /// <summary>The variant the front ends create; set before the AR stack is built.</summary>
        public static ARPlatformKind Current
        {
            get => current;
            set => current = value;
        }
    }
}
