/*
 * Runs one built armature in the scene: animation, slot displays, layer colour, skins, pixel hit
 * tests and bones dragged by the pointer. Callers start or scrub a state through Animate and queue
 * display changes; Update then applies the queue, advances a free-running state, reads the
 * pointer, springs released bones back and re-poses. The hit test and the skin swap first call
 * Update(0), so they work on a pose with queued displays applied. Materials handed in or created
 * for skins belong to the node and are released by it. After Destroy the armature is null, and the
 * members that need it return early.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Skeletal.DragonBones;

namespace Quillon.Player.Scene2DNodes;

public partial class DragonbonesNode
{
    /// <summary>An armature instance under its layer transform.</summary>
    public class Node : Scene2D.Node
    {
        /// <summary>
        /// Fixed step of the spring simulation, in seconds. The wobble factors apply per step, so
        /// changing this changes how fast bones settle.
        /// </summary>
        public const float SpringStep = 1f / 60f;

        protected ArmatureComponent? component;
        protected SceneObject? armatureObject;
        /// <summary>
        /// Atlas materials taken over from the creator. A skin swap leaves them alone; Destroy
        /// releases them and sets this to null.
        /// </summary>
        protected List<Material>? materials;
        protected readonly List<Material> skinMaterials = new();
        protected AnimationState? currentState;
        /// <summary>
        /// Set by Animate for a negative time. Play with -1 can yield a state with a positive
        /// PlayTimes, so Update needs this flag as well to know that the state moves with the
        /// frame.
        /// </summary>
        protected bool freeRunning;
        protected readonly string? layer;
        protected Dictionary<string, List<string>>? displayNames;
        /// <summary>
        /// Latches: once a saturation away from 1 has been set it stays true, even if saturation
        /// later returns to 1.
        /// </summary>
        protected bool saturationOn;
        /// <summary>
        /// Last colour set for this layer, null until then. It is kept so that materials created
        /// later by a skin swap can receive it too.
        /// </summary>
        protected (Color Colour, float Saturation)? layerColour;
        protected bool displayDirty;
        /// <summary>
        /// Slot name to requested display, null meaning hidden. A later request for the same slot
        /// overwrites the earlier one until Update applies them.
        /// </summary>
        protected readonly Dictionary<string, string?> pendingDisplays = new(StringComparer.Ordinal);
        protected readonly List<Interaction> interactions = new();

        /// <summary>
        /// Takes ownership of the materials and attaches the node to the parent. Interactions whose
        /// bone the armature lacks are dropped.
        /// </summary>
        public Node(string? id, TransformNode.Node parent, ArmatureComponent component, List<Material> materials, Description description)
            : base(id)
        {
            this.component = component;
            armatureObject = component.SceneObject;
            this.materials = materials;
            layer = description.layer;
            parent.AddChild(this);
            if (description.interactions != null && component.Armature is { } armature)
            {
                foreach (var i in description.interactions)
                {
                    if (i is null || armature.GetBone(i.bone) is not { } bone)
                        continue;
                    // Additive mode adds the bone's offset to its animated pose, so a drag or
                    // wobble plays on top of the running animation.
                    bone.OffsetMode = BoneOffsetMode.Additive;
                    interactions.Add(new Interaction(bone, i));
                }
                // TouchStart takes the first match in list order, so after the reversal the
                // interaction described last wins where grab areas overlap.
                interactions.Reverse();
            }
        }

        /// <summary>A draggable bone's state.</summary>
        public sealed class Interaction
        {
            public Interaction(Bone bone, Description.Interaction description)
            {
                Bone = bone;
                Settings = description;
            }

            public Bone Bone { get; }

            public Description.Interaction Settings { get; }

            /// <summary>x, y and rotation per spring step.</summary>
            public Vector3 Velocity;

            /// <summary>Seconds not yet stepped.</summary>
            public float Accumulator;

            /// <summary>The pointer that holds it; -1 when free.</summary>
            public int PointerId = -1;

            /// <summary>The pointer's last position in armature space.</summary>
            public Vector2 Last;
        }

        public Armature? Armature => component?.Armature;

        public SceneObject? ArmatureObject => armatureObject;

        public AnimationState? CurrentState => currentState;

        public IReadOnlyList<Material> Materials => (IReadOnlyList<Material>?)materials ?? Array.Empty<Material>();

        /// <summary>Materials of the skins put on since creation that some slot still draws with.</summary>
        public IReadOnlyList<Material> SkinMaterials => skinMaterials;

        public IReadOnlyList<Interaction> Interactions => interactions;

        public bool SaturationOn => saturationOn;

        /// <summary>
        /// Changes the local z alone, keeping x and y.
        /// </summary>
        public override void SetDepth(float z)
        {
            if (armatureObject is null)
                return;
            var p = armatureObject.Transform.LocalPosition;
            armatureObject.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public override void SetVisible(bool visible) => armatureObject?.SetActive(visible);

        public void SetLayer(int renderLayer) => armatureObject?.SetLayerRecursively(renderLayer);

        public override IReadOnlyList<string>? GetLayers() => layer is null ? null : new[] { layer };

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            if (layer != this.layer)
                return;
            layerColour = (colour, saturation);
            // Differences up to 0.001 count as neutral: 1.0005 leaves the keyword off, 0.5 turns
            // it on. The flag is set before the materials are updated because ApplyLayerColour
            // reads it.
            if (MathF.Abs(saturation - 1f) > 0.001f && !saturationOn)
                saturationOn = true;
            ApplyLayerColour(AllMaterials());
        }

        /// <summary>
        /// Yields each base and skin material followed by its blend variants, which are separate
        /// materials and would otherwise keep the old colour.
        /// </summary>
        private IEnumerable<Material> AllMaterials()
        {
            foreach (var m in Materials.Concat(skinMaterials))
            {
                yield return m;
                foreach (var v in BlendMaterials.VariantsOf(m))
                    yield return v;
            }
        }

        private void ApplyLayerColour(IEnumerable<Material> list)
        {
            // Nothing to apply until a layer colour has been set.
            if (layerColour is not var (colour, saturation))
                return;
            foreach (var m in list)
            {
                if (saturationOn)
                    m.EnableKeyword(ImageNode.Node.SaturationKeyword);
                // The material's own alpha is kept; the layer's alpha is ignored.
                m.Color = new Color(colour.R, colour.G, colour.B, m.Color.A);
                m.SetFloat(ImageNode.Node.SaturationProperty, saturation);
            }
        }

        /// <summary>
        /// A negative t starts the animation free-running; otherwise t is a fraction of the
        /// duration to show. An empty name stops playback, and an unknown name leaves the current
        /// animation as it is.
        /// </summary>
        public override void Animate(string name, float t)
        {
            if (Armature is not { } armature)
                return;
            if (string.IsNullOrEmpty(name))
            {
                armature.Animation.Stop();
                return;
            }
            if (!armature.Animation.HasAnimation(name))
                return;
            if (t < 0)
            {
                currentState = armature.Animation.Play(name, -1);
                freeRunning = true;
                return;
            }
            // Scrubbing reuses the state while it is still the latest one, has the same name and
            // plays a finite number of times. Anything else, such as a looping state, is replaced
            // by a single play.
            if (currentState is null || currentState.Name != name || currentState.PlayTimes < 1 || !ReferenceEquals(armature.Animation.LastState, currentState))
                currentState = armature.Animation.Play(name, 1);
            freeRunning = false;
            if (currentState is null)
                return;
            // With a duration of 2 s and t = 0.25 the target is 0.5 s. From 0.3 s the armature
            // advances by 0.2 s; from 0.8 s the time is set back directly and a zero advance
            // refreshes the pose.
            var target = currentState.Duration * t;
            if (currentState.CurrentTime > target)
            {
                currentState.CurrentTime = target;
                armature.AdvanceTime(0);
            }
            else
                armature.AdvanceTime(target - currentState.CurrentTime);
        }

        /// <summary>
        /// Joins the world bounds of renderers on the armature object and its direct children.
        /// False when the object is gone, inactive in the hierarchy or has no renderer.
        /// </summary>
        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            if (armatureObject is not { ActiveInHierarchy: true } o)
                return false;
            var any = false;
            foreach (var r in o.GetComponents<Renderer>().Concat(o.Children.SelectMany(c => c.GetComponents<Renderer>())))
            {
                // The first renderer replaces the default bounds; encapsulating into them would
                // pull the world origin into the box.
                bounds = any ? bounds.Encapsulate(r.WorldBounds) : r.WorldBounds;
                any = true;
            }
            return any;
        }

        /// <summary>
        /// Rejects by bounds first, then looks for a triangle under the point whose interpolated
        /// vertex alpha and texture alpha are both above zero. A transparent spot does not end the
        /// search, so a visible triangle behind it can still be hit.
        /// </summary>
        public override bool HitTest(Vector2 worldPoint)
        {
            // The point borrows the box's centre z, so depth cannot make the test fail.
            if (!TryGetBounds(out var bounds) || !bounds.Contains(new Vector3(worldPoint, bounds.Center.Z)))
                return false;
            // Applies queued displays and re-poses as needed before the triangles are read. Zero
            // time adds nothing to the springs, but the pointer is still read when there are
            // interactions.
            Update(0);
            if (Armature is not { } armature || armatureObject is null || !armatureObject.Transform.IsInvertible)
                return false;
            // Batch vertices are in armature space, so the point is brought there instead of
            // transforming each vertex.
            var local = armatureObject.Transform.InverseTransformPoint(new Vector3(worldPoint, 0));
            var p = new Vector2(local.X, local.Y);
            // Front-most first: later batches and later triangles draw over earlier ones.
            for (var b = armature.BatchCount - 1; b >= 0; b--)
            {
                var batch = armature.Batches[b];
                var tris = batch.Triangles;
                var verts = batch.Vertices;
                for (var i = tris.Length - 3; i >= 0; i -= 3)
                {
                    int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
                    if (!Barycentric(p, verts[i0], verts[i1], verts[i2], out var w))
                        continue;
                    var uvs = batch.Uvs;
                    var uv = uvs[i0] * w.X + uvs[i1] * w.Y + uvs[i2] * w.Z;
                    var alpha = batch.Colors[i0].A * w.X + batch.Colors[i1].A * w.Y + batch.Colors[i2].A * w.Z;
                    if (alpha > 0 && batch.Material.MainTexture is { } texture && ImageNode.Node.AlphaAt(texture, uv) > 0)
                        return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Weights of p for corners a, b and c, summing to 1; false outside the triangle. Edges
        /// count as inside, and either winding works because the sign of d cancels. For (0,0),
        /// (4,0), (0,4) and p = (1,1), d is 16 and the weights are 0.5, 0.25 and 0.25.
        /// </summary>
        private static bool Barycentric(Vector2 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 w)
        {
            w = default;
            var d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            // d is twice the signed area; a collapsed triangle would divide by almost zero.
            if (MathF.Abs(d) < 1e-9f)
                return false;
            var l0 = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
            var l1 = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
            var l2 = 1 - l0 - l1;
            if (l0 < 0 || l1 < 0 || l2 < 0)
                return false;
            w = new Vector3(l0, l1, l2);
            return true;
        }

        /// <summary>World position of a bone; (0, 0) when the armature has no such bone.</summary>
        public Vector2 GetBonePosition(string? bone)
        {
            if (Armature?.GetBone(bone) is not { } b || armatureObject is null)
                return Vector2.Zero;
            // Bone globals are relative to the armature, so the object's transform takes them to
            // world space.
            var p = armatureObject.Transform.TransformPoint(new Vector3(b.GlobalX, b.GlobalY, 0));
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Asks for a slot to show the named display (none hides it) at the next update.</summary>
        public void SetSlotDisplay(string slot, string? display)
        {
            pendingDisplays[slot] = display;
            displayDirty = true;
        }

        /// <summary>Slot name to its display names in the armature's default skin; built once.</summary>
        public IReadOnlyDictionary<string, List<string>> DisplayNames
        {
            get
            {
                // The table is cached even when it is empty, and a skin swap does not rebuild it.
                if (displayNames != null)
                    return displayNames;
                displayNames = new Dictionary<string, List<string>>(StringComparer.Ordinal);
                if (Armature?.Data.DefaultSkin is { } skin)
                {
                    foreach (var slot in Armature.Data.Slots)
                    {
                        // A missing display becomes an empty name instead of being skipped,
                        // because a name's position in this list is used as the slot's
                        // DisplayIndex.
                        if (skin.GetDisplays(slot.Name) is { } displays)
                            displayNames[slot.Name] = displays.Select(d => d?.Name ?? "").ToList();
                    }
                }
                return displayNames;
            }
        }

        /// <summary>
        /// Order matters: displays before the animation advance, and the pointer before the
        /// springs, so a bone released this frame starts back at once.
        /// </summary>
        public override void Update(float dt)
        {
            if (Armature is not { } armature)
                return;
            if (displayDirty)
                ApplyDisplayRequests(armature);
            // Free-running states move with the frame; scrubbed ones only through Animate.
            if (currentState != null && (currentState.PlayTimes < 1 || freeRunning))
                armature.AdvanceTime(dt);
            if (interactions.Count == 0)
                return;
            ReadPointer();
            foreach (var i in interactions)
            {
                // A held bone follows the pointer, so it gathers no spring time.
                if (i.PointerId >= 0)
                    continue;
                // The cap limits a long frame to about 60 steps. A dt of 0.04 on an empty
                // accumulator gives two steps and carries roughly 0.007 s over.
                i.Accumulator += MathF.Min(dt, 1f);
                while (i.Accumulator > SpringStep)
                {
                    Spring(i);
                    i.Accumulator -= SpringStep;
                }
            }
            // The offsets changed after the animation advance; a zero advance brings them into
            // this frame's pose.
            armature.AdvanceTime(0);
        }

        /// <summary>
        /// Turns queued names into display indices, then re-evaluates the pose at another time and
        /// restores the playback time.
        /// </summary>
        private void ApplyDisplayRequests(Armature armature)
        {
            var any = false;
            var table = DisplayNames;
            foreach (var (slotName, display) in pendingDisplays)
            {
                if (armature.GetSlot(slotName) is not { } slot || !table.TryGetValue(slotName, out var names))
                    continue;
                // IndexOf gives -1 for an unknown name, which hides the slot just as a null
                // request does.
                slot.DisplayIndex = display is null ? -1 : names.IndexOf(display);
                any = true;
            }
            pendingDisplays.Clear();
            displayDirty = false;
            // When no request matched a known slot, the pose is left untouched.
            if (!any)
                return;
            foreach (var slot in armature.Slots)
                slot.DisplayIndex = slot.DisplayIndex;
            if (currentState is null)
            {
                armature.AdvanceTime(1);
                return;
            }
            var t0 = currentState.CurrentTime;
            currentState.CurrentTime = 0;
            // Evaluates the pose at a time away from t0: the start if playback was past 0.01 s,
            // otherwise the middle. At t0 = 0 with a duration of 2 s that is 1 s.
            if (t0 > 0.01f)
                armature.AdvanceTime(0);
            else
                armature.AdvanceTime(currentState.Duration * 0.5f);
            currentState.CurrentTime = t0;
            // A state with PlayTimes below 1 needs no refresh here, since Update advances it right
            // after this call.
            if (currentState.PlayTimes > 0)
                armature.AdvanceTime(0);
        }

        /// <summary>
        /// One damped spring step. Velocity is updated first and the new value moves the offset.
        /// With factor 0.91 and speed 0.06, an offset of 10 at rest gets velocity -0.6 and becomes
        /// 9.4, then -1.11 and 8.29.
        /// </summary>
        private static void Spring(Interaction i)
        {
            var s = i.Settings;
            ref var offset = ref i.Bone.Offset;
            i.Velocity.X = i.Velocity.X * s.wobbleFactor - offset.X * s.wobbleSpeed;
            i.Velocity.Y = i.Velocity.Y * s.wobbleFactor - offset.Y * s.wobbleSpeed;
            i.Velocity.Z = i.Velocity.Z * s.wobbleFactor - offset.Rotation * s.wobbleSpeed;
            offset.X += i.Velocity.X;
            offset.Y += i.Velocity.Y;
            offset.Rotation += i.Velocity.Z;
        }

        /// <summary>
        /// Feeds the mouse in as pointer 0. A press must lie on the screen, while a release counts
        /// anywhere, so a drag that leaves the window can still end.
        /// </summary>
        private void ReadPointer()
        {
            if (Host.Current is not { } host)
                return;
            var input = host.Input;
            var mouse = input.PointerPosition;
            if (input.PointerPressed && mouse.X >= 0 && mouse.X < host.ScreenWidth && mouse.Y >= 0 && mouse.Y < host.ScreenHeight)
                TouchStart(0, mouse);
            if (input.PointerReleased)
            {
                foreach (var i in interactions)
                    i.PointerId = -1;
            }
            foreach (var i in interactions)
                TouchMove(i, mouse);
        }

        /// <summary>The armature-space point under a screen position.</summary>
        protected Vector2 ArmaturePoint(Vector2 screen)
        {
            if (armatureObject is null || !armatureObject.Transform.IsInvertible)
                return Vector2.Zero;
            var world = Scene2D.ScreenToWorld(screen);
            var p = armatureObject.Transform.InverseTransformPoint(new Vector3(world, 0));
            return new Vector2(p.X, p.Y);
        }

        /// <summary>A pointer went down: the first free interaction whose grab area holds it takes it.</summary>
        public void TouchStart(int pointerId, Vector2 screen)
        {
            var p = ArmaturePoint(screen);
            foreach (var i in interactions)
            {
                // An interaction already held cannot be taken by a second pointer.
                if (i.PointerId >= 0)
                    continue;
                i.Bone.Parent?.UpdateGlobalTransform();
                var s = i.Settings;
                var (gx, gy) = (i.Bone.GlobalX, i.Bone.GlobalY);
                var inside = false;
                if (s.interactArea is { } a)
                {
                    // The rectangle includes its left and bottom edges but not the right and top.
                    // A bone at x = 100 with a.x = 10 and w = 40 accepts 90 up to just under 130.
                    var left = gx + a.x - a.w / 2;
                    var bottom = gy + a.y - a.h / 2;
                    inside = left <= p.X && p.X < left + a.w && bottom <= p.Y && p.Y < bottom + a.h;
                }
                // The radius is a second chance around the bone itself, tried when there is no
                // rectangle or the point misses it.
                if (!inside && s.interactRadius > 0.01f)
                {
                    var d = p - new Vector2(gx, gy);
                    inside = d.LengthSquared() < s.interactRadius * s.interactRadius;
                }
                if (!inside)
                    continue;
                i.PointerId = pointerId;
                i.Last = p;
                return;
            }
        }

        /// <summary>A held interaction follows the pointer: offset along the parent's axes within the limits, and rotation.</summary>
        public void TouchMove(Interaction i, Vector2 screen)
        {
            if (i.PointerId < 0)
                return;
            var p = ArmaturePoint(screen);
            i.Bone.Parent?.UpdateGlobalTransform();
            var s = i.Settings;
            var g = s.weight * 0.3f;
            ref var offset = ref i.Bone.Offset;
            // Either limit opens this block, so each axis checks its own limit again before
            // dividing. An axis with limit 0 gets gain 0 and is clamped to 0.
            if (s.limitX > 0.01f || s.limitY > 0.01f)
            {
                // The offset lives in the parent's space, so its parts already lie along the parent's axes.
                var u = offset.X;
                var v = offset.Y;
                // The gain falls linearly to zero at the limit, so the bone feels stiffer the
                // further it is pulled. With limit 10, offset 5 and weight 1, a pointer move of 4
                // adds 4 * 0.5 * 0.3 = 0.6.
                u += (s.limitX > 0 ? 1 - MathF.Abs(u / s.limitX) : 0) * (p.X - i.Last.X) * g;
                u = Math.Clamp(u, -s.limitX, s.limitX);
                v += (p.Y - i.Last.Y) * (s.limitY > 0 ? 1 - MathF.Abs(v / s.limitY) : 0) * g;
                v = Math.Clamp(v, -s.limitY, s.limitY);
                offset.X = u;
                offset.Y = v;
            }
            if (s.limitR > 0.01f)
            {
                var (gx, gy) = (i.Bone.GlobalX, i.Bone.GlobalY);
                var a = MathF.Atan2(p.Y - gy, p.X - gx);
                var a0 = MathF.Atan2(i.Last.Y - gy, i.Last.X - gx);
                // Adds the angle the pointer swept around the bone since the last position, scaled
                // by weight.
                var r = offset.Rotation + s.weight * (a - a0);
                // Brings the sum into -pi up to but not including pi. It matters when the pointer
                // crosses the negative x axis: from -3.1 to 3.1 the difference is 6.2, which wraps
                // to about -0.08.
                r = MathF.IEEERemainder(r, 2 * MathF.PI);
                if (r >= MathF.PI)
                    r -= 2 * MathF.PI;
                // The limit is stored in degrees, the offset in radians: 45 becomes about 0.785.
                var limit = s.limitR * MathF.PI / 180f;
                offset.Rotation = Math.Clamp(r, -limit, limit);
            }
            // Movement is measured from the previous call, so the last point is stored even when
            // no limit allowed a change.
            i.Last = p;
        }

        /// <summary>Puts the default skin of another loaded set on the armature; its materials stay with this node.</summary>
        public void ReplaceSkin(DragonBonesData? data)
        {
            if (materials is not { Count: > 0 } || data is null || Armature is not { } armature)
                return;
            // The new atlas materials use the same shader as the base ones.
            var shader = materials[0].Shader;
            Update(0);
            var factory = DragonBonesFactory.Factory;
            var created = CreateAtlasMaterials(TempSkinId, shader, data.atlases);
            try
            {
                var parsed = factory.ParseDragonBonesData(data.armature, TempSkinId, 1f, "skin");
                if (parsed?.Armatures.FirstOrDefault()?.DefaultSkin is { } skin)
                {
                    factory.ReplaceSkin(armature, skin, false, null, TempSkinId);
                    armature.AdvanceTime(0);
                }
            }
            finally
            {
                // The temporary id must be free again for the next swap, so both registrations are
                // removed even if parsing or replacing throws.
                factory.RemoveTextureAtlasData(TempSkinId, false);
                factory.RemoveDragonBonesData(TempSkinId, false);
            }
            // Earlier skins' materials go once no slot draws with them; the new ones stay until then.
            var used = armature.Slots.SelectMany(s => s.Displays).Select(d => d?.Material).OfType<Material>().ToHashSet();
            // The list is built here, before skinMaterials is changed below; a lazy query would
            // see the changed list and miss the materials to release. New materials no slot took,
            // for instance after a failed parse, are released too.
            var released = skinMaterials.Concat(created).Where(m => !used.Contains(m)).ToList();
            skinMaterials.RemoveAll(m => !used.Contains(m));
            skinMaterials.AddRange(created.Where(used.Contains));
            DestroyMaterials(released);
            // New materials start without the layer colour, so the stored one is applied to them
            // and their blend variants.
            ApplyLayerColour(skinMaterials.SelectMany(m => BlendMaterials.VariantsOf(m).Prepend(m)));
        }

        /// <summary>
        /// A second call returns at once. The armature is disposed and the clock run with zero time
        /// before the materials it drew with are destroyed.
        /// </summary>
        public override void Destroy()
        {
            if (armatureObject is null)
                return;
            armatureObject.SetActive(false);
            component?.Dispose(true);
            DragonBonesFactory.Factory.Clock.AdvanceTime(0);
            component = null;
            armatureObject = null;
            currentState = null;
            DestroyMaterials(materials);
            materials = null;
            DestroyMaterials(skinMaterials);
        }
    }
}
