namespace Game.Tests.Content;

/// <summary>
/// One window for every picture test of the run: the pictures share it rather than each starting
/// and stopping a display and a window of its own (the window library holds one per process).
/// </summary>
public sealed class PictureWindow : WindowFixture
{
    public const int Width = 800, Height = 600;

    public PictureWindow() : base(Width, Height, "pictures") { }
}

[CollectionDefinition("Pictures")]
public sealed class PictureCollection : ICollectionFixture<PictureWindow> { }
