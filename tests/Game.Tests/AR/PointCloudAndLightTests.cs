/*
 * Checks the point cloud and light estimate devices of the three platforms. Tests publish data on
 * the PhoneAr or AnchorAr session, run frames where the device polls, and read the result through
 * the front component. The desktop has no session, so its points are made up and its light is read
 * from an image. Light values end on a common scale where 1 is normal brightness, and
 * ARLightEstimate smooths them with a running average.
 */
using System.Numerics;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

public class PointCloudTests
{
    [Fact]
    public void AndroidPointsAreEmptyUntilAFrameBringsSomeAndKeptThroughFramesWithout()
    {
        using var w = new ArWorld(ARPlatformKind.Android);
        var front = new SceneObject("AR").AddComponent<PointCloud>();
        var device = front.GetDevice();
        Assert.IsType<PointCloudDeviceAndroid>(device);
        w.Frame();
        Assert.Empty(device.GetPointCloud());

        PhoneAr.Session.PublishPointCloud(new[] { V.P(1, 2, 3), V.P(4, 5, 6) });
        w.Frame();
        var first = device.GetPointCloud();
        Assert.Equal(new[] { V.P(1, 2, 3), V.P(4, 5, 6) }, first);
        w.Frame();
        // A frame without new points hands out the same array again, so callers can compare
        // references to notice a change.
        Assert.Same(first, device.GetPointCloud());
        PhoneAr.Session.PublishPointCloud(Array.Empty<Vector3>());   // an empty cloud keeps the last one
        w.Frame();
        Assert.Same(first, device.GetPointCloud());

        PhoneAr.Session.PublishPointCloud(new[] { V.P(7, 8, 9) });
        w.Frame();
        Assert.Equal(new[] { V.P(7, 8, 9) }, device.GetPointCloud());
        // A new cloud goes into a new array; reusing the old one would change points a caller
        // still holds.
        Assert.Equal(new[] { V.P(1, 2, 3), V.P(4, 5, 6) }, first);   // earlier holders keep their points
    }

    [Fact]
    public void SecondPlatformPointsAreTheFramesArrayAndDesktopPointsStayInTheirBox()
    {
        using (var w = new ArWorld(ARPlatformKind.IOS))
        {
            var device = new SceneObject("AR").AddComponent<PointCloud>().GetDevice();
            Assert.Empty(device.GetPointCloud());
            var points = new[] { V.P(1, 1, 1) };
            AnchorAr.Session.PublishFrame(new AnchorArFrame { PointCloud = points });
            // No frame has to run: the device answers with the array of the last published frame
            // itself, not a copy.
            Assert.Same(points, device.GetPointCloud());
        }
        using (var w = new ArWorld(ARPlatformKind.Standalone))
        {
            var device = new SceneObject("AR").AddComponent<PointCloud>().GetDevice();
            w.Frames(3);
            var cloud = device.GetPointCloud();
            Assert.Equal(PointCloudDeviceStandalone.numPoints, cloud.Length);
            Assert.All(cloud, p =>
            {
                Assert.InRange(p.X, -5f, 5f);
                Assert.InRange(p.Y, -1.5f, 0.5f);
                Assert.InRange(p.Z, -5f, 5f);
            });
        }
    }
}

public class LightEstimateTests
{
    /// <summary>
    /// The expected values follow two branches that meet at 0.18. Up to there the mapping is
    /// linear, 0.09 / 0.18 x 0.8 = 0.4. Above it they fit 1.6 x p / (p + 0.18), so 0.36 gives 1.6 x
    /// 0.36 / 0.54 = 1.0667 and very bright input approaches 1.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.09f, 0.4f)]
    [InlineData(0.18f, 0.8f)]
    [InlineData(0.36f, 1.0666667f)]
    [InlineData(100f, 1.5971223f)]
    public void PixelIntensityMapsOntoTheEstimateScale(float pixel, float expected) =>
        Assert.Equal(expected, ARLightEstimateDeviceAndroid.MapPixelIntensity(pixel), 4);

    [Fact]
    public void TheSmoothedValueClosesATenthOfTheGapPerFrameOneFrameLate()
    {
        using var w = new ArWorld(ARPlatformKind.Android);
        var estimate = new SceneObject("AR").AddComponent<ARLightEstimate>();
        // There is no smoothed value until the first frame has run, so callers must expect null.
        Assert.Null(estimate.GetSmooth());
        PhoneAr.Session.SetPixelIntensity(0.18f);   // reads 0.8
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            w.Frame();
            seen.Add(estimate.GetSmooth()!.ambientIntensity);
        }
        // Smoothing starts at 1 and answers before it takes the new reading: 1, then 1 - 0.1 x 0.2
        // = 0.98, then 0.98 - 0.1 x 0.18 = 0.962.
        Assert.Equal(new[] { 1f, 0.98f, 0.962f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0.8f, estimate.GetCurrent()!.ambientIntensity, 5);
        Assert.Equal(0.65f, estimate.GetSmooth()!.ambientColorTemperature, 5);
        var smooth = estimate.GetSmooth();

        // A session that is not tracking gives no new value; the smoothing goes on with the last one.
        PhoneAr.Session.SetPixelIntensity(0f);
        PhoneAr.Session.SetStatus(PhoneArSessionStatus.LostTracking);
        w.Frames(200);
        // The smoothed estimate is one object updated in place; a caller that wants an old value
        // has to copy it.
        Assert.Same(smooth, estimate.GetSmooth());
        Assert.Equal(0.8f, estimate.GetCurrent()!.ambientIntensity, 5);
        Assert.Equal(0.8f, estimate.GetSmooth()!.ambientIntensity, 3);
        Assert.Equal(0.65f, estimate.GetSmooth()!.ambientColorTemperature, 5);
    }

    [Fact]
    public void SecondPlatformLightIsScaledAndClamped()
    {
        using var w = new ArWorld(ARPlatformKind.IOS);
        var estimate = new SceneObject("AR").AddComponent<ARLightEstimate>();
        w.Frame();
        Assert.Equal(1f, estimate.GetCurrent()!.ambientIntensity, 5);   // 1000 before any frame event
        // Intensity is divided by 1000 and colour temperature by 10000, hence 0.5 and 0.3.
        AnchorAr.Session.PublishFrame(new AnchorArFrame { AmbientIntensity = 500, AmbientColorTemperature = 3000 });
        w.Frame();
        Assert.Equal(0.5f, estimate.GetCurrent()!.ambientIntensity, 5);
        Assert.Equal(0.3f, estimate.GetCurrent()!.ambientColorTemperature, 5);
        // Unclamped these would give 5 and 2; the limits are 2 for intensity and 1 for colour
        // temperature.
        AnchorAr.Session.PublishFrame(new AnchorArFrame { AmbientIntensity = 5000, AmbientColorTemperature = 20000 });
        w.Frame();
        Assert.Equal(2f, estimate.GetCurrent()!.ambientIntensity, 5);
        Assert.Equal(1f, estimate.GetCurrent()!.ambientColorTemperature, 5);
    }

    /// <summary>
    /// A null expectation stands for an image that gives no reading, which is different from a
    /// reading of 0 for a black one.
    /// </summary>
    public static TheoryData<int, int, float, float?> ImageCases => new()
    {
        // width, height, alpha of every pixel (the left half white, the rest black); the mean linear luminance
        { 256, 256, 1f, 0.5f },       // a grid of samples, half on white
        { 3, 2, 1f, 1f / 3f },        // fewer pixels than the grid: every one, one column in three is white
        { 256, 128, 0f, null },       // mostly transparent: nothing readable was drawn
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void TheDesktopEstimateReadsTheMeanBrightnessOfTheGrabbedImage(int width, int height, float alpha, float? expected)
    {
        using var w = new ArWorld(ARPlatformKind.Standalone);
        var image = new Texture2D(width, height, TextureFormat.RGBA32, false);
        int whiteColumns = width == 3 ? 1 : width / 2;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, x < whiteColumns ? new Color(1f, 1f, 1f, alpha) : new Color(0f, 0f, 0f, alpha));
        var mean = ARLightEstimateDeviceStandalone.MeanIntensity(image);
        if (expected == null) Assert.Null(mean);
        else Assert.Equal(expected.Value, mean!.Value, 3);
    }

    /// <summary>
    /// The sum stands for count times the average: 10 / 10 answers 1, then the sum loses that
    /// average and gains the new value, 10 - 1 + 0 = 9.
    /// </summary>
    [Fact]
    public void TheRunningAverageAnswersBeforeTakingTheNewValue()
    {
        float sum = 10f;
        Assert.Equal(1f, ARLightEstimate.Average(ref sum, 10, 0f));
        Assert.Equal(9f, sum);
    }
}
