/*
 * Draws two skeletons side by side in a real window and judges them by the colours of single
 * pixels. Place builds each one from its files and freezes it at a chosen moment, the host then
 * runs three frames, and the last is read back. Screen turns a point in a bone's own axes into a
 * window position and At looks up the colour there, so the checks follow the pose instead of fixed
 * coordinates. The helpers work only after the run has filled the pixel array.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Tests.Skeletal.Spine;

/// <summary>The sample skeleton in a real window: pages sampled upright, the turned region, mesh and blend modes.</summary>
[Collection(WindowCollection.Name)]
public class SpineWindowTests
{
    private sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            // Setting Skip makes xUnit report the test as skipped instead of running it.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "needs a display: set DISPLAY (for example run under Xvfb)";
        }
    }

    [WindowFact]
    public void The_keeper_waves_by_night_in_the_older_file_and_idles_by_day_in_the_newer()
    {
        const int W = 400, H = 400;
        using var host = new RaylibHost(W, H, "skeleton test");
        var cam = new SceneObject("camera");
        // Centred on the window with half its height as the view size, the camera shows one world
        // unit per pixel with (0, 0) at the bottom-left corner. World positions therefore serve as
        // pixel positions.
        cam.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        cam.AddComponent<Camera>().OrthographicSize = H / 2f;
        var grey = new SceneObject("ground");
        // A larger z than the skeletons' 0 puts the ground behind them, as the camera looks from
        // -10.
        grey.Transform.LocalPosition = new Vector3(0, 0, 5);
        grey.Transform.LocalScale = new Vector3(W, H, 1);
        grey.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(Texture2D.White);
        grey.GetComponent<SpriteRenderer>()!.Color = new Color(0.3f, 0.3f, 0.35f);

        SkeletonAnimation Place(string skeleton, string atlas, string skin, string animation, float time, float x)
        {
            var page = ImageDecoder.Decode(File.ReadAllBytes(Path.Combine(SampleKeeper.Folder, "keeper.png")))!;
            page.Name = "keeper";
            var material = new Material(Shader.Find(BuiltinShaders.Sprite)!);
            var data = SkeletonDataAsset.Create(SampleKeeper.Text(skeleton), skeleton,
                SpineAtlasAsset.Create(SampleKeeper.Text(atlas), atlas, [page], material));
            var o = SkeletonAnimation.NewObject(data, skin, host.World);
            o.Transform.LocalPosition = new Vector3(x, 20, 0);
            var a = o.GetComponent<SkeletonAnimation>()!;
            a.Skeleton.SetSkin(skin);
            var e = a.AnimationState.SetAnimation(0, animation, true);
            // The entry is put at the wanted time and its clock stopped, so the frames drawn later
            // do not move the pose. Step(0) then applies it at once, and the bones can be read.
            e.TrackTime = time;
            e.TimeScale = 0;
            a.Step(0);
            return a;
        }

        var night = Place("keeper-3.8.json", "keeper-3.8.atlas", "night", "wave", 0.6f, 100);
        var day = Place("keeper.json", "keeper.atlas", "day", "idle", 1.0f, 300);
        byte[] pixels = [];
        host.Run(3, f =>
        {
            if (f == 3)
                pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
        });
        // Saved before the checks, so the picture is there even when a colour is wrong.
        var shot = Environment.GetEnvironmentVariable("QUILLON_SPINE_SHOT");
        if (!string.IsNullOrEmpty(shot))
            host.SaveScreenshot(shot);
        Color At(Vector2 p)
        {
            // Four bytes a pixel, row after row from the bottom: (200, 390) starts at (390 * 400 +
            // 200) * 4 = 624800.
            var i = ((int)p.Y * W + (int)p.X) * 4;
            return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        Vector2 Screen(SkeletonAnimation a, string bone, float x, float y)
        {
            var b = a.Skeleton.FindBone(bone)!;
            var p = a.Transform.Position;
            // The bone's matrix gives a place relative to the skeleton's object, so the object's
            // position is added. The objects here are moved but neither turned nor scaled.
            return new Vector2(p.X + b.A * x + b.B * y + b.WorldX, p.Y + b.C * x + b.D * y + b.WorldY);
        }

        // The coats: blue by night, orange by day, each beside its yellow stripe.
        var nightCoat = At(Screen(night, "hip", -35, 60));
        var dayCoat = At(Screen(day, "hip", -35, 60));
        Assert.True(nightCoat.B > 0.4f && nightCoat.R < 0.3f, $"night coat {nightCoat}");
        Assert.True(dayCoat.R > 0.7f && dayCoat.B < 0.35f, $"day coat {dayCoat}");
        // The leg picture is stored turned on the page: its dark boot comes out at the foot, its cloth above.
        var boot = At(Screen(night, "leg_l", 104, 0));
        var shin = At(Screen(night, "leg_l", 60, 0));
        Assert.True(boot.R < 0.15f && boot.B < 0.2f, $"boot {boot}");
        Assert.True(shin.B > 0.25f && shin.B > shin.G, $"shin {shin}");
        // Mid-wave the lantern hand is raised above the shoulder, and its glow adds light around it.
        Assert.True(night.Skeleton.FindBone("hand_r")!.WorldY > night.Skeleton.FindBone("arm_r")!.WorldY);
        var lamp = At(Screen(night, "hand_r", 22, 0));
        Assert.True(lamp.R > 0.9f && lamp.G > 0.75f, $"lantern {lamp}");
        // 19 units to the side of the lantern point, compared with bare ground near the window's
        // top: additive blending can only brighten what lies below.
        var halo = At(Screen(night, "hand_r", 22, 19));
        var ground = At(new Vector2(200, 390));
        Assert.True(halo.R > ground.R + 0.1f, $"glow beside the lantern {halo} over the ground {ground}");
        // The night hat: a dark triangle above the face.
        var hat = At(Screen(night, "head", 0, 55));
        Assert.True(hat.B > hat.R && hat.R < 0.25f, $"hat {hat}");
    }
}
