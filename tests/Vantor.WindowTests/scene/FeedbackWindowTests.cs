using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tools.ModelGen;

namespace Vantor.WindowTests.Scene;

/// <summary>
/// The humanoid with the sample sword hung on its right hand as a child, a damage text over it, and the coin
/// pick-up flying from an invisible dropper to the humanoid's chest, all drawn in the window and read back.
/// </summary>
[Collection("BootWindow")]
public class FeedbackWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(30, 30, 30);
    static readonly (byte R, byte G, byte B) kSword = (230, 26, 153);
    static readonly (byte R, byte G, byte B) kYellow = (255, 255, 0);
    static readonly (byte R, byte G, byte B) kCoin = (255, 204, 26);
    const string kDrop = "prefabs/drop.vobj";

    sealed record Shots(
        string[] Attack, (int X, int Y)[] Hands,
        string TextShown, string TextGone, (int X, int Y) TextPoint,
        string CoinsOut, (int X, int Y) CoinOut, (int X, int Y) Dropper,
        string CoinsIn, (int X, int Y) CoinIn, (int X, int Y) Chest);

    [WindowFact]
    public void A_weapon_follows_the_hand_a_damage_text_shows_and_fades_and_coins_fly_to_the_chest()
    {
        if (!Display.Require())
            return;
        var s = window.Run(Drive);

        // the sword at the hand in both poses of the attack, which lie well apart on screen
        Assert.True(Math.Abs(s.Hands[0].Y - s.Hands[1].Y) + Math.Abs(s.Hands[0].X - s.Hands[1].X) > 60, $"{s.Hands[0]} {s.Hands[1]}");
        for (int i = 0; i < 2; i++)
            Pixels.AssertColours(s.Attack[i], (s.Hands[i].X, s.Hands[i].Y, kSword.R, kSword.G, kSword.B, "the sword at the hand, pose " + i));

        // yellow text round the point 2 units above the actor, nothing of it half a second later
        var (tx, ty) = s.TextPoint;
        Assert.True(Pixels.Count(s.TextShown, tx - 80, ty - 60, tx + 80, ty + 60, kYellow.R, kYellow.G, kYellow.B) > 40, "text pixels near the point");
        Assert.Equal(0, Pixels.Count(s.TextGone, tx - 120, ty - 200, tx + 120, ty + 80, kYellow.R, kYellow.G, kYellow.B));

        // a coin near the dropper while the coins play in place, and near the chest as it arrives
        Pixels.AssertColours(s.CoinsOut, (s.CoinOut.X, s.CoinOut.Y, kCoin.R, kCoin.G, kCoin.B, "a coin out of the dropper"));
        Assert.True(Distance(s.CoinOut, s.Dropper) < 250, $"{s.CoinOut} near {s.Dropper}");
        // the coin moves fast here and is drawn before the frame's update: look round the point, not at it
        var (cx, cy) = s.CoinIn;
        Assert.True(Pixels.Count(s.CoinsIn, cx - 16, cy - 16, cx + 16, cy + 16, kCoin.R, kCoin.G, kCoin.B) > 3,
            $"a coin round {s.CoinIn} in {s.CoinsIn}");
        Assert.True(Distance(s.CoinIn, s.Chest) < 100, $"{s.CoinIn} near {s.Chest}");
    }

    static float Distance((int X, int Y) a, (int X, int Y) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    static Shots Drive(GameHost host)
    {
        var overlays = BootWindowFixture.HideOverlays(host);
        var ambient = host.Lighting.Ambient;
        string res = USystemConfig.ResourceFolder;
        SampleModels.WriteAll(Path.Combine(res, "models"));
        foreach (string rel in new[] { "effects/coin_pickup.vobj", "effects/damage_text.vobj", "prefabs/sword.vobj", "material/sword.vmat" })
        {
            string dest = Path.Combine(res, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(Path.Combine(WalkerContent.RepoRoot, "content/sample", rel), dest, true);
        }
        File.WriteAllText(Path.Combine(res, kDrop), "object Drop\n");
        // a loader of our own, made after the content is in place
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        var camObj = new SceneObject(host.World, "feedback camera");
        var sunObj = new SceneObject(host.World, "feedback sun");
        var actors = new List<UActor>();
        try
        {
            host.Lighting.Ambient = Color.Black;
            sunObj.AddComponent<Light>().Transform.SetLocalEuler(new Vector3(0, 180, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            cam.Transform.LocalPosition = new Vector3(0, 1.2f, 5);
            cam.Transform.SetLocalEuler(new Vector3(0, 180, 0));
            (int, int) Screen(Vector3 p)
            {
                var v = cam.WorldToScreenPoint(p);
                return ((int)MathF.Round(v.X), (int)MathF.Round(v.Y));
            }

            var hero = new UActor(null, new SActorGUID(1, 1), 1);
            actors.Add(hero);
            hero.SyncLoadRes("models/humanoid.glb");
            uint sword = hero.AddChild("prefabs/sword.vobj", "Bip001 R Hand", false);
            Assert.NotNull(hero.GetChild(sword)!.GetGameObj());
            var hand = hero.Entity!.GetBone("Bip001 R Hand")!.Transform;
            hero.PlayAni("attack", 0, true, null, 0, true, -1, 0);
            var attack = new string[2];
            var hands = new (int, int)[2];
            attack[0] = Pixels.Capture(host, "feedback-attack-start");
            hands[0] = Screen(hand.Position);
            host.RunFrames(16); // near the top of the swing at 0.3 s
            attack[1] = Pixels.Capture(host, "feedback-attack-top");
            hands[1] = Screen(hand.Position);
            host.RunFrames(40);

            hero.ShowDamageText("effects/damage_text.vobj", "888", 60, true, new Color(1, 1, 0, 1));
            string shown = Pixels.Capture(host, "feedback-text");
            var point = Screen(hero.LocalTrans + new Vector3(0, 2, 0));
            host.RunFrames(30);
            string gone = Pixels.Capture(host, "feedback-text-gone");

            hero.LocalTrans = new Vector3(1.5f, 0, 0);
            var dropper = new UActor(null, new SActorGUID(2, 1), 1) { LocalTrans = new Vector3(-2, 0, 0) };
            actors.Add(dropper);
            dropper.SyncLoadRes(kDrop);
            dropper.OnParticleFollowPlayer(hero.Entity, 1);
            var fx = UActor.particleAttractorFollowPlay!;
            for (int i = 0; i < 600 && fx.particleSystems.Count < 10; i++)
            {
                host.RunFrame();
                Thread.Sleep(1);
            }
            Assert.Equal(10, fx.particleSystems.Count);
            // the attractor ends on the last system's coin: watch that one
            var coin = fx.particleSystems[^1];
            host.RunFrames(20);
            Assert.False(fx.beginFollow);
            string outShot = Pixels.Capture(host, "feedback-coins-out");
            var coinOut = Screen(First(coin));
            var chest = hero.Entity!.GetBone("HS_xiong01")!.Transform;
            // the capture frame pulls it another 20/60: stop early enough that it has not arrived by then
            for (int i = 0; i < 600 && !(Vector3.Distance(First(coin), chest.Position) < 0.9f); i++)
                host.RunFrame();
            Assert.False(fx.isFinish);
            string inShot = Pixels.Capture(host, "feedback-coins-in");
            var coinIn = Screen(First(coin));
            Assert.True(Vector3.Distance(First(coin), chest.Position) > ParticleAttractorFollowPlayBhv.DestoryDistance, "not yet arrived");
            for (int i = 0; i < 120 && !fx.isFinish; i++)
                host.RunFrame();
            Assert.True(fx.isFinish);

            return new Shots(attack, hands, shown, gone, point, outShot, coinOut, Screen(dropper.LocalTrans), inShot, coinIn, Screen(chest.Position));
        }
        finally
        {
            foreach (var a in actors)
                a.Destroy();
            UActor.particleAttractorFollowPlay = null;
            UPoolManager.Cleanup(true);
            UResourceManager.Destroy();
            camObj.DestroyNow();
            sunObj.DestroyNow();
            host.Lighting.Ambient = ambient;
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }

    static Vector3 First(ParticleSystem ps)
    {
        var one = new Particle[1];
        ps.GetParticles(one);
        return one[0].Position;
    }
}
