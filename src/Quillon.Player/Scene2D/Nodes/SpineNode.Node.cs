/*
 * Drives one skeleton instance as a scene node: placement, tint, animation, skin, bounds and
 * removal. Animate controls track 0, either looping by itself or scrubbed to a given fraction, and
 * remembers its entry in currentEntry; PlayOnTrack starts animations on a track of the caller's
 * choice. SetSkin and PlayOnTrack finish with ForceApply, so their change is posed at once.
 * Destroy clears the object and the animation, and the methods that need them check for null
 * first.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Scene2DNodes;

public partial class SpineNode
{
    /// <summary>A skeleton instance: its object under the layer transform and the track 0 entry it drives.</summary>
    public class Node : Scene2D.Node
    {
        public const string SaturationKeyword = "SATURATION";
        public const string SaturationProperty = "_Saturation";

        protected SceneObject? skeletonObject;
        protected SkeletonAnimation? animation;
        /// <summary>
        /// Tinted by SetLayerColor; Destroy leaves them alone.
        /// </summary>
        protected readonly IReadOnlyList<Material> materials;
        protected readonly Description description;
        protected TrackEntry? currentEntry;
        protected bool saturationOn;

        public Node(string? id, TransformNode.Node parent, SceneObject skeletonObject, IReadOnlyList<Material> materials, Description description)
            : base(id)
        {
            this.skeletonObject = skeletonObject;
            animation = skeletonObject.GetComponent<SkeletonAnimation>();
            this.materials = materials;
            this.description = description;
            parent.AddChild(this);
        }

        /// <summary>The skeleton's object; none after <see cref="Destroy"/>.</summary>
        public SceneObject? SkeletonObject => skeletonObject;

        public SkeletonAnimation? Animation => animation;

        public IReadOnlyList<Material> Materials => materials;

        public Description NodeDescription => description;

        /// <summary>The track 0 entry set by <see cref="Animate"/>.</summary>
        public TrackEntry? CurrentEntry => currentEntry;

        public bool SaturationOn => saturationOn;

        public override void SetDepth(float z)
        {
            if (skeletonObject is null)
                return;
            var p = skeletonObject.Transform.LocalPosition;
            // Only Z is replaced, so the placement in the plane is kept.
            skeletonObject.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public override void SetVisible(bool visible) => skeletonObject?.SetActive(visible);

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            if (layer != description.layer)
                return;
            // The keyword is switched on at the first saturation more than 0.001 away from 1 and
            // then stays on; a later return to 1 works through the property alone.
            if (MathF.Abs(saturation - 1f) > 0.001f && !saturationOn)
            {
                foreach (var m in materials)
                    m.EnableKeyword(SaturationKeyword);
                saturationOn = true;
            }
            foreach (var m in materials)
            {
                // The material keeps its own alpha; the layer colour's alpha is ignored.
                m.Color = new Color(colour.R, colour.G, colour.B, m.Color.A);
                m.SetFloat(SaturationProperty, saturation);
            }
        }

        public override void Animate(string name, float t)
        {
            if (animation is null)
                return;
            var state = animation.AnimationState;
            if (string.IsNullOrEmpty(name))
            {
                // An empty name stops every track, including those started by PlayOnTrack.
                state.ClearTracks();
                currentEntry = null;
                return;
            }
            var clip = animation.Skeleton.Data.FindAnimation(name);
            if (clip is null)
                return;
            // A negative t means free looping playback, started anew by each such call; from 0 up,
            // t is a fraction of the clip's duration.
            if (t < 0)
            {
                try
                {
                    currentEntry = state.SetAnimation(0, clip, true);
                }
                catch (ArgumentException e)
                {
                    Log.Error("Unable to set spine animation: " + e.Message);
                }
                return;
            }
            var entry = currentEntry;
            // An entry already scrubbing this clip is reused, so repeated calls only move its
            // time. A different clip, or a looping entry left by a negative t, needs a new one.
            if (entry is null || entry.Animation != clip || entry.Loop)
            {
                try
                {
                    entry = state.SetAnimation(0, clip, false);
                    // Scrubbed, it does not move by itself.
                    entry.TimeScale = 0;
                    currentEntry = entry;
                }
                catch (ArgumentException e)
                {
                    Log.Error("Unable to set spine animation: " + e.Message);
                }
            }
            // With neither a new nor an old entry there is nothing to place.
            if (entry is null)
                return;
            // With a duration of 2 s, t = 0.25 places the track at 0.5 s. The duration comes from
            // the entry, not from clip, because after a failed SetAnimation the entry is still the
            // previous one. The step of zero adds no time.
            entry.TrackTime = entry.Animation.Duration * t;
            animation.Step(0);
        }

        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            // No bounds are given for a destroyed or inactive skeleton, or one without a renderer,
            // so HitTest fails for it too.
            if (skeletonObject is null || !skeletonObject.ActiveInHierarchy || skeletonObject.GetComponent<SkeletonRenderer>() is not { } r)
                return false;
            bounds = r.WorldBounds;
            return true;
        }

        /// <summary>
        /// The point takes the Z of the bounds' centre, so depth does not affect the test.
        /// </summary>
        public override bool HitTest(Vector2 worldPoint) =>
            TryGetBounds(out var b) && b.Contains(new Vector3(worldPoint.X, worldPoint.Y, b.Center.Z));

        public override IReadOnlyList<string>? GetLayers() =>
            description.layer is null ? null : new[] { description.layer };

        public override void Destroy()
        {
            if (skeletonObject is null)
                return;
            skeletonObject.SetActive(false);
            SceneObject.Destroy(skeletonObject);
            // Once this is null a second Destroy returns early, and SetDepth, SetVisible and
            // TryGetBounds have nothing to act on.
            skeletonObject = null;
            animation = null;
        }

        /// <summary>Sets the skin by name; an unknown name is logged and the skin stays. Then poses at once.</summary>
        public void SetSkin(string? name)
        {
            if (animation is null)
                return;
            try
            {
                animation.Skeleton.SetSkin(name);
            }
            catch (ArgumentException e)
            {
                Log.Error("Unable to set spine skin " + name + " " + e.Message);
            }
            // Runs after a failed skin change as well, so the skeleton is posed again with the
            // skin it had.
            ForceApply();
        }

        /// <summary>Poses the skeleton now: slots to the setup pose, the state applied, a step of 1 ms and the meshes.</summary>
        public void ForceApply()
        {
            if (animation is null)
                return;
            try
            {
                // The reset must come before Apply: done afterwards, it would wipe the slot
                // changes the animations have just made. Slots that no animation touches return to
                // their setup state.
                animation.Skeleton.SetSlotsToSetupPose();
                animation.AnimationState.Apply(animation.Skeleton);
                animation.Advance(0.001f);
                animation.LateUpdate();
            }
            catch (ArgumentException e)
            {
                Log.Error("Unable to force apply spine state " + e.Message);
            }
        }

        /// <summary>
        /// Plays an animation on a track. A looping animation already on that track keeps playing with the new
        /// speed and mix; anything else starts afresh. The weight is not applied.
        /// </summary>
        public void PlayOnTrack(string? name, int track, float weight, float speed, float mix, bool loop)
        {
            if (animation is null || string.IsNullOrEmpty(name))
                return;
            var clip = animation.Skeleton.Data.FindAnimation(name);
            if (clip is null)
                return;
            var state = animation.AnimationState;
            // This lets a caller repeat the same looping request without the clip jumping back to
            // its start. A request with loop false skips this branch and restarts the clip.
            if (loop && state.GetCurrent(track) is { } playing && playing.Animation == clip)
            {
                playing.MixDuration = mix;
                playing.TimeScale = speed;
                // The playing entry may have been started as a one-shot of the same clip; this
                // turns it into a loop.
                playing.Loop = true;
                ForceApply();
                return;
            }
            try
            {
                var entry = state.SetAnimation(track, clip, loop);
                // Mix and speed are set before ForceApply, so the first pose of the new entry
                // already uses them.
                entry.MixDuration = mix;
                entry.TimeScale = speed;
                ForceApply();
            }
            catch (ArgumentException e)
            {
                Log.Error("Unable to set spine animation: " + e.Message);
            }
        }
    }
}
