/*
 * Runs the phone game in developer mode, sets whether the simulated cloud has a reward advert to
 * offer, and clicks the question button on the console's cloud page. The button's text and colour
 * and a log line must then match that setting. The setting and the developer tools come before the
 * app starts, and the page is opened only once its lumeno reference has been filled in.
 */
using CloudLibrary;
using Dremm.TestSupport;
using Engine;
using Game.Tests.App;

namespace Game.Tests.Cloud;

/// <summary>The console's cloud page over the running phone game.</summary>
public class CloudConsolePageTests
{
    [Theory]
    [InlineData(true, "yes")]
    [InlineData(false, "no")]
    public void TheRewardAdvertQuestionShowsItsAnswerOnTheButton(bool filled, string answer)
    {
        DeveloperMode.Enabled = true;
        try
        {
            using var app = new PhoneApp();
            CloudScenario.Placement(Lumeno.rewardPlacement).Filled = filled;
            var tools = global::Content.DevTools.DevTools.Install()!;
            app.Start();
            var page = tools.Console.Lumeno;
            Assert.True(app.RunUntil(() => page.lumeno != null, 600), "the cloud page was not set up");
            tools.Console.Debug.Show();
            tools.Console.Debug.ShowPage(DrDebug.PageLumeno);
            app.Frames(2);

            using var log = new LogCapture();
            app.Click(page.adsAvaiablityButton!);
            app.Frame();
            Assert.Equal("Reward ad available? " + answer, page.adsAvaiablityButton!.GetComponentInChildren<Text>()!.Value);
            Assert.Equal(filled ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), page.adsAvaiablityButton.Colors.NormalColor);
            Assert.Contains(log.Lines, l => l.Message == "Is ad available with name " + Lumeno.rewardPlacement);
        }
        finally
        {
            // The flag is static, so it is reset even when an assertion fails, after the app has
            // been disposed.
            DeveloperMode.Enabled = false;
        }
    }
}
