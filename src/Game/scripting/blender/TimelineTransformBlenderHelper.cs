/*
 * Carries blended values from blenders to scene objects through a map with one record per target
 * transform. InitTransformBlenderObjectsDictionary makes the records and sets their support flags,
 * and PopulateTransformBlenderObjectsInDictionary then reads those flags to gather components, so
 * it has to run second. For each frame ProcessBlenders sums weighted values into the records, and
 * ApplyBlendData writes the sums to the targets. The list editing methods deal with a blender's
 * entries in the director's reference table: the entry names contain the blender's position, so an
 * edit clears the old names first and publishes new ones afterwards.
 */
using System.Globalization;
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;
using BlendData = Sipario.Game.Scripting.Blender.TimelineTransformBlender.BlendData;

namespace Sipario.Game.Scripting.Blender;

/// <summary>The blend map operations: gathering targets, summing blenders into records and applying the records.</summary>
public static class TimelineTransformBlenderHelper
{
    /// <summary>
    /// Names built from the two prefixes are keys in the director's reference table, so entries
    /// stored under another prefix would not be found after a change here.
    /// </summary>
    public const string TimelineExposedReferencePrefix = "TimelineDrawBlenderObjRef";
    public const string ClipExposedReferencePrefix = "TimelineDrawBlenderClipObjRef";

    /// <summary>A start and an end vector, the working vector and which axes are driven.</summary>
    public struct Vector3StartEnd
    {
        public Vector3 StartVector;
        public Vector3 EndVector;
        /// <summary>
        /// In a record this is the running weighted sum that Blend reads. The vectors of a blender
        /// are read only through StartVector and EndVector.
        /// </summary>
        public Vector3 Vector;
        /// <summary>
        /// An axis that is off keeps the target's current value. The flags default to false, so a
        /// channel that is switched on but has no axis flag set moves nothing.
        /// </summary>
        public bool Xon;
        public bool Yon;
        public bool Zon;

        /// <summary>Position in world coordinates instead of the parent's.</summary>
        public bool WorldSpace;
    }

    /// <summary>
    /// The short form is used as soon as one of the two timeline indices is negative, which is how
    /// blenders outside tracks are named. Indices (-1, -1, 2, 0) give
    /// "TimelineDrawBlenderObjRef(2,0)" and (1, 3, 2, 0) give
    /// "TimelineDrawBlenderClipObjRef[1,3](2,0)".
    /// </summary>
    public static string GenerateObjectReferenceExposedName(int trackIndexOnTimeline, int clipIndexOnTrack, int eventIndex, int argObjIndex) =>
        trackIndexOnTimeline < 0 || clipIndexOnTrack < 0
            ? string.Create(CultureInfo.InvariantCulture, $"{TimelineExposedReferencePrefix}({eventIndex},{argObjIndex})")
            : string.Create(CultureInfo.InvariantCulture, $"{ClipExposedReferencePrefix}[{trackIndexOnTimeline},{clipIndexOnTrack}]({eventIndex},{argObjIndex})");

    /// <summary>Adds a record for every blender's target; with <paramref name="fixedValues"/> the records also take the blenders' start values.</summary>
    public static void InitTransformBlenderObjectsDictionary(TimelineTransformBlenderContainer container, Dictionary<Transform, BlendData> map, bool fixedValues)
    {
        foreach (var blender in container.Blenders)
        {
            // A null place or a blender without a live target gets no record.
            if (blender?.TargetTransform is not { } target)
            {
                continue;
            }

            // Blenders with the same target share one record, which is what lets their values add
            // up. The flags below are OR-ed, so the record supports whatever at least one of them
            // needs.
            if (!map.TryGetValue(target, out var record))
            {
                record = new BlendData(target, container);
                map[target] = record;
            }

            record.SupportSmallEntities |= blender.tweenDisablingEnable;
            if (blender.tweenAlphaEnable || blender.tweenColorEnable)
            {
                record.SupportColorOrAlpha = true;
                // Recursion is taken only from blenders that drive colour or alpha, but once set
                // it also widens the gathering of entities, rigs and audio objects for this
                // record.
                record.SupportRecursion |= blender.tweenColorAlphaRecursiveTarget;
            }

            record.SupportAudioObjects |= blender.tweenAudioEnable;
            if (fixedValues)
            {
                // Gives the record values that can be applied without a ProcessBlenders pass.
                TakeStartValues(record, blender);
            }
        }
    }

    /// <summary>Gathers once, for every record, the renderers, canvas groups, rigs, camera effects, entities and audio objects it drives.</summary>
    public static void PopulateTransformBlenderObjectsInDictionary(Dictionary<Transform, BlendData> map)
    {
        foreach (var record in map.Values)
        {
            var target = record.TargetTransform;
            // A target that has died keeps its record, and ApplyBlendData skips it by the same
            // test.
            if (!target.IsLive())
            {
                continue;
            }

            var recursive = record.SupportRecursion;
            if (record.SupportSmallEntities)
            {
                record.TargetSmallEntities = Gather<SmallEntity>(target, recursive);
            }

            if (record.SupportColorOrAlpha)
            {
                record.TargetSpriteRenderers = Gather<SpriteRenderer>(target, recursive);
                record.TargetCanvasGroups = Gather<CanvasGroup>(target, recursive);
                // Only a target carrying one of the world components reaches the camera effects,
                // and only if a live game camera is found.
                if (CarriesWorldRoot(target.Owner) && GameCameraObject() is { } camera)
                {
                    record.TargetCameraEffectsManagers = Gather<CameraEffectsManagement>(camera.Transform, recursive);
                }
            }

            // Rigs are gathered whatever the support flags say, unlike the other lists.
            record.TargetSkeletonAnims = AcquireTargetSkeletons(target, recursive);
            if (record.SupportAudioObjects)
            {
                record.TargetAudioObjects = Gather<AudioObjBase>(target, recursive);
            }
        }
    }

    /// <summary>The rigs of the subtree (inactive included), or the target's own rig; none when there is none.</summary>
    public static List<RigAnimator>? AcquireTargetSkeletons(Transform transform, bool recursive) => Gather<RigAnimator>(transform, recursive);

    /// <summary>
    /// Adds one blender at weight <paramref name="inputWeight"/> and curve time <paramref name="clipTimeCurved"/>
    /// into the target's record. A frame id that is not -1 and differs from the record's starts the record afresh.
    /// </summary>
    public static void ProcessBlenders(Dictionary<Transform, BlendData> map, TimelineTransformBlender blender, Transform targetTransform, float inputWeight, float clipTimeCurved, long frameId = -1)
    {
        // Records are not created here, so a target missed by the initialisation is silently
        // ignored.
        if (!map.TryGetValue(targetTransform, out var record))
        {
            return;
        }

        // The first blender of a new frame drops the previous sums and the following ones add to
        // the fresh record. With a record at frame 10, two calls with id 11 reset once and then
        // accumulate. With -1 there is no reset, so values add to whatever the record holds.
        if (frameId != -1 && frameId != record.FrameId)
        {
            record.Reset();
        }

        var w = inputWeight;
        var t = clipTimeCurved;
        // A weight of zero or less adds nothing and does not mark a channel as affected, so such a
        // blender alone leaves the target's channels as they are.
        if (w > 0f)
        {
            if (blender.tweenActivationEnable)
            {
                record.ActivationAffected = true;
                // On/off states cannot be mixed, so the weight does not scale them: the last
                // blender processed with a weight above zero decides, even at 0.01.
                record.IsActivated = blender.isActivated ? BlendData.IsActiveStateEnum.True : BlendData.IsActiveStateEnum.False;
            }

            if (blender.tweenDisablingEnable)
            {
                record.DisablingAffected = true;
                record.IsDisabled = blender.isDisabled ? BlendData.IsActiveStateEnum.True : BlendData.IsActiveStateEnum.False;
            }

            if (blender.tweenColorEnable)
            {
                record.ColorAffected = true;
                if (blender.tweenColorMode == TimelineTransformBlender.AlphaOperatingModeEnum.FixedValue)
                {
                    // A fixed value replaces the sum of earlier blenders, while a start-to-end
                    // blender processed later still adds to it. It is scaled by the weight and not
                    // topped up with the target's own colour, so white at weight 0.5 leaves 0.5 in
                    // all four components.
                    record.CColor = Scale(blender.startColor, w);
                    record.ColorLift = blender.startColorLift * w;
                }
                else
                {
                    record.CColor = Add(record.CColor, Scale(Color.Lerp(blender.startColor, blender.endColor, t), w));
                    record.ColorLift += Lerp(blender.startColorLift, blender.endColorLift, t) * w;
                }
            }

            if (blender.tweenAlphaEnable)
            {
                record.AlphaAffected = true;
                // Start 0, end 1, curve time 0.25 and weight 0.5 add 0.125 to the alpha. As with
                // colour, the target's own alpha does not fill up weights below 1.
                record.Alpha = blender.tweenAlphaMode == TimelineTransformBlender.AlphaOperatingModeEnum.FixedValue
                    ? blender.startAlpha * w
                    : record.Alpha + (Lerp(blender.startAlpha, blender.endAlpha, t) * w);
            }

            if (blender.tweenPositionEnable)
            {
                record.PositionAffected = true;
                // A record has one coordinate space: the flag of the blender processed last
                // decides how the whole sum is read when applied.
                record.Position.WorldSpace = blender.StartEndPosition.WorldSpace;
                // AddVector changes the weight by reference, so it goes through a local and is
                // written back.
                var weight = record.PositionWeight;
                AddVector(ref record.Position, blender.StartEndPosition, blender.tweenPositionMode, w, t, ref weight);
                record.PositionWeight = weight;
            }

            if (blender.tweenScaleEnable)
            {
                record.ScaleAffected = true;
                var weight = record.ScaleWeight;
                AddVector(ref record.LocalScale, blender.StartEndScale, blender.tweenScaleMode, w, t, ref weight);
                record.ScaleWeight = weight;
            }

            if (blender.tweenRotationEnable)
            {
                record.RotationAffected = true;
                var weight = record.RotationWeight;
                // Angles are summed per axis as plain numbers, without taking the shorter way
                // round: from 350 to 10 degrees, half-way is 180.
                AddVector(ref record.LocalRotationAngles, blender.StartEndRotationAngles, blender.tweenRotationMode, w, t, ref weight);
                record.RotationWeight = weight;
            }

            if (blender.tweenAudioEnable)
            {
                record.AudioVolumeAffected = true;
                record.AudioVolume = blender.tweenAudioMode == TimelineTransformBlender.AudioOperatingModeEnum.FixedValue
                    ? blender.startAudioVolume * w
                    : record.AudioVolume + (Lerp(blender.startAudioVolume, blender.endAudioVolume, t) * w);
            }
        }

        // Stored even when the weight was zero, so the next blender of the same frame adds to the
        // record instead of resetting it. After a call with -1 the record holds -1, and the next
        // real frame id resets it.
        record.FrameId = frameId;
    }

    /// <summary>Applies every record of the map.</summary>
    public static void ApplyBlendData(Dictionary<Transform, BlendData> map)
    {
        foreach (var record in map.Values)
        {
            ApplyBlendData(record);
        }
    }

    /// <summary>Applies one record to its target; channels no blender touched are left as they are.</summary>
    public static void ApplyBlendData(BlendData blendData)
    {
        var target = blendData.TargetTransform;
        if (!target.IsLive())
        {
            return;
        }

        // NotSet means that no blender has given a state, so the object's active state is left
        // alone.
        if (blendData.ActivationAffected && blendData.IsActivated != BlendData.IsActiveStateEnum.NotSet)
        {
            target.Owner.SetActive(blendData.IsActivated == BlendData.IsActiveStateEnum.True);
        }

        if (blendData.DisablingAffected && blendData.TargetSmallEntities is { } entities && blendData.IsDisabled != BlendData.IsActiveStateEnum.NotSet)
        {
            foreach (var entity in entities)
            {
                if (entity.IsLive())
                {
                    entity.IsDisabled = blendData.IsDisabled == BlendData.IsActiveStateEnum.True;
                }
            }
        }

        // Colour has to come before alpha: ApplyColor writes the whole colour of sprites and rigs,
        // alpha included, and ApplyAlpha then replaces just the alpha. In the other order the
        // blended alpha would be lost.
        if (blendData.ColorAffected)
        {
            ApplyColor(blendData);
        }

        if (blendData.AlphaAffected)
        {
            ApplyAlpha(blendData);
        }

        if (blendData.AudioVolumeAffected && blendData.TargetAudioObjects is { } audio)
        {
            foreach (var obj in audio)
            {
                // The lists were gathered once at the start, so their members may have died since
                // and are tested at each use.
                if (obj.IsLive())
                {
                    obj.Volume = blendData.AudioVolume;
                }
            }
        }

        ApplyTransform(blendData, target);
    }

    /// <summary>Numbers the blender tracks of a timeline copy among themselves, in output order, and names them.</summary>
    public static void AssignTracksIndex(TimelineInstance timelineAsset)
    {
        // Counts blender tracks only: with a blender track, another kind of track and a second
        // blender track, the two blender tracks get 0 and 1.
        var number = 0;
        foreach (var track in timelineAsset.Tracks)
        {
            if (track.Mixer is TimelineTransformBlenderMixerBehaviour mixer)
            {
                UpdateTrackName(mixer.LinkedToTrack, number++);
            }
        }
    }

    public static void UpdateTrackName(TimelineTransformBlenderTrack track, int index)
    {
        // This index goes into the reference names built by InitExposedReference, so it must be
        // set before the track's blenders are initialised. Nothing is renamed in the reference
        // table here.
        track.IndexOnTimeline = index;
        track.Track.Name = (track.IsDisabled ? "(DISABLED)" : string.Empty) + TimelineTransformBlenderTrack.TrackPrefix + "_" + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The blender tracks of a director's built copy, in output order.</summary>
    public static List<TimelineTransformBlenderTrack> GetTracks(Director? director)
    {
        // Without a director or a built copy the result is an empty list, not null.
        var tracks = new List<TimelineTransformBlenderTrack>();
        if (director?.Instance is { } instance)
        {
            foreach (var track in instance.Tracks)
            {
                if (track.Mixer is TimelineTransformBlenderMixerBehaviour mixer)
                {
                    tracks.Add(mixer.LinkedToTrack);
                }
            }
        }

        return tracks;
    }

    /// <summary>List editing: the list grown by one empty place at the end.</summary>
    public static TimelineTransformBlender?[] AddBlender(TimelineTransformBlender?[]? blenders)
    {
        // A null list counts as empty and gives one place. The new last place stays null, and the
        // caller's array is not changed.
        var grown = new TimelineTransformBlender?[(blenders?.Length ?? 0) + 1];
        blenders?.CopyTo(grown, 0);
        return grown;
    }

    /// <summary>
    /// List editing: removes one blender. Its table entries and those of every blender after it
    /// are cleared first (their names move with their positions), then the remaining blenders
    /// outside tracks publish their references again.
    /// </summary>
    public static TimelineTransformBlender?[] DeleteBlender(TimelineTransformBlender?[] blenders, Director? director, int blenderIndex)
    {
        if (blenderIndex < 0 || blenderIndex >= blenders.Length)
        {
            return blenders;
        }

        // Deleting place 1 of 4 clears the names of places 1, 2 and 3, and the last two blenders
        // then publish as 1 and 2. Without the clearing, the name of place 3 would stay in the
        // table with no blender behind it, and a blender holding no transform could resolve a
        // neighbour's old entry.
        for (var i = blenderIndex; i < blenders.Length; i++)
        {
            ClearExposedRenference(director, blenders[i]);
        }

        var remaining = blenders.RemoveAt(blenderIndex);
        Republish(remaining, director);
        return remaining;
    }

    /// <summary>List editing: exchanges two blenders and publishes the references again.</summary>
    public static TimelineTransformBlender?[] SwapBlender(TimelineTransformBlender?[] blenders, Director? director, int curIndex, int newIndex)
    {
        if (curIndex < 0 || curIndex >= blenders.Length || newIndex < 0 || newIndex >= blenders.Length)
        {
            return blenders;
        }

        // Both are cleared while their entries still carry the old names, because publishing
        // overwrites those names with the new positions.
        ClearExposedRenference(director, blenders[curIndex]);
        ClearExposedRenference(director, blenders[newIndex]);
        blenders.SwapElement(curIndex, newIndex);
        Republish(blenders, director);
        return blenders;
    }

    /// <summary>Removes a blender's entries from the director's reference table.</summary>
    public static void ClearExposedRenference(Director? director, TimelineTransformBlender? blender)
    {
        if (!director.IsLive() || blender is null)
        {
            return;
        }

        // Only the director's table is changed. The blender keeps its names and resolved objects,
        // which is what lets Republish write them back.
        foreach (var entry in blender.ObjectExposedReferenceManager.Get())
        {
            // An entry that has not been named yet has nothing in the table.
            if (entry.Name.Length > 0)
            {
                director.ClearReference(entry.Name);
            }
        }
    }

    /// <summary>
    /// Without a director the result is null, and the default object is used only when a director
    /// exists but has no value under the name. Unlike ObjectExposedInfo.Resolve, nothing is stored.
    /// </summary>
    public static object? ResolveExposedReference(TimelineTransformBlender.ObjectExposedReferenceManagement.ExposedReference reference, Director? director) =>
        director is null ? null : director.TryGetReference(reference.Name, out var value) && value is not null ? value : reference.DefaultObject;

    private static void Republish(TimelineTransformBlender?[] blenders, Director? director)
    {
        for (var i = 0; i < blenders.Length; i++)
        {
            // Null places are skipped but still counted, so the names match the positions in the
            // list. Blenders on a track are left out because this call passes no track or clip and
            // would give them the short form of name.
            if (blenders[i] is { LinkedToTrack: null } blender)
            {
                blender.InitExposedReference(director, i);
            }
        }
    }

    private static void TakeStartValues(BlendData record, TimelineTransformBlender blender)
    {
        // The later blender of a list wins for the values it switches on.
        record.ActivationAffected |= blender.tweenActivationEnable;
        // The state is written only by blenders that drive it, so a later blender without
        // activation does not undo an earlier one.
        if (blender.tweenActivationEnable)
        {
            record.IsActivated = blender.isActivated ? BlendData.IsActiveStateEnum.True : BlendData.IsActiveStateEnum.False;
        }

        record.DisablingAffected |= blender.tweenDisablingEnable;
        if (blender.tweenDisablingEnable)
        {
            record.IsDisabled = blender.isDisabled ? BlendData.IsActiveStateEnum.True : BlendData.IsActiveStateEnum.False;
        }

        if (blender.tweenPositionEnable)
        {
            record.PositionAffected = true;
            // The copy brings the axis flags and the coordinate space along with the start vector.
            // Weight 1 makes Blend use the vector as it is, with nothing of the base mixed in.
            record.Position = blender.StartEndPosition with { Vector = blender.StartEndPosition.StartVector };
            record.PositionWeight = 1f;
        }

        if (blender.tweenRotationEnable)
        {
            record.RotationAffected = true;
            record.LocalRotationAngles = blender.StartEndRotationAngles with { Vector = blender.StartEndRotationAngles.StartVector };
            record.RotationWeight = 1f;
        }

        if (blender.tweenScaleEnable)
        {
            record.ScaleAffected = true;
            record.LocalScale = blender.StartEndScale with { Vector = blender.StartEndScale.StartVector };
            record.ScaleWeight = 1f;
        }

        if (blender.tweenColorEnable)
        {
            record.ColorAffected = true;
            record.CColor = blender.startColor;
            record.ColorLift = blender.startColorLift;
        }

        if (blender.tweenAlphaEnable)
        {
            record.AlphaAffected = true;
            record.Alpha = blender.startAlpha;
        }

        if (blender.tweenAudioEnable)
        {
            record.AudioVolumeAffected = true;
            record.AudioVolume = blender.startAudioVolume;
        }
    }

    /// <summary>
    /// Adds one blender's vector at weight <paramref name="w"/>. A fixed value replaces what earlier
    /// blenders gave; a start-to-end value adds to it. The weights are summed so that a partial
    /// weight blends with the target's own value when applied.
    /// </summary>
    private static void AddVector(ref Vector3StartEnd into, Vector3StartEnd from, TimelineTransformBlender.TransformOperatingModeEnum mode, float w, float t, ref float weight)
    {
        // The axis flags come from the latest blender, so an axis driven only by an earlier one is
        // not written on applying, even though its value is in the sum.
        into.Xon = from.Xon;
        into.Yon = from.Yon;
        into.Zon = from.Zon;
        if (mode == TimelineTransformBlender.TransformOperatingModeEnum.FixedValue)
        {
            // The weight is replaced together with the vector so that the two stay matched. A
            // fixed (10, 0, 0) at weight 0.5 leaves (5, 0, 0) and weight 0.5, whatever was there
            // before.
            into.Vector = from.StartVector * w;
            weight = w;
        }
        else
        {
            // In a cross-fade, a value of 10 at weight 0.25 and one of 20 at weight 0.75 add up to
            // 17.5 with a total weight of 1.
            into.Vector += Vector3.Lerp(from.StartVector, from.EndVector, t) * w;
            weight += w;
        }
    }

    private static void ApplyTransform(BlendData blendData, Transform target)
    {
        if (blendData.PositionAffected)
        {
            var worldSpace = blendData.Position.WorldSpace;
            var current = worldSpace ? target.Position : target.LocalPosition;
            // The base is taken when position is first driven and kept while it stays driven,
            // because the current value already contains the last blend. With base 0 and a value
            // of 10 at weight 0.5 the result stays 5; starting from the current value, the next
            // frame would give 7.5 and creep on towards 10.
            blendData.BasePosition ??= current;
            var value = Blend(blendData.Position, blendData.PositionWeight, blendData.BasePosition.Value, current);
            if (worldSpace)
            {
                target.Position = value;
            }
            else
            {
                target.LocalPosition = value;
            }
        }
        else
        {
            // Forgotten once position is no longer driven, so that the next blend starts from
            // wherever the target is by then.
            blendData.BasePosition = null;
        }

        if (blendData.ScaleAffected)
        {
            var current = target.LocalScale;
            blendData.BaseScale ??= current;
            target.LocalScale = Blend(blendData.LocalScale, blendData.ScaleWeight, blendData.BaseScale.Value, current);
        }
        else
        {
            blendData.BaseScale = null;
        }

        if (blendData.RotationAffected)
        {
            var current = target.LocalEulerAngles;
            blendData.BaseRotationAngles ??= current;
            var angles = Blend(blendData.LocalRotationAngles, blendData.RotationWeight, blendData.BaseRotationAngles.Value, current);
            // Unlike position and scale, the record now holds the applied angles and no longer the
            // weighted sum.
            blendData.LocalRotationAngles.Vector = angles;
            target.LocalEulerAngles = angles;
        }
        else
        {
            blendData.BaseRotationAngles = null;
        }
    }

    /// <summary>Per driven axis: the weighted sum, topped up with the base when the weights add up to less than 1; other axes keep their current value.</summary>
    private static Vector3 Blend(Vector3StartEnd blended, float weight, Vector3 baseValue, Vector3 current)
    {
        Vector3 value;
        // Weights above 1 are averaged out: a sum of 6 at weight 2 gives 3. Below 1 the base fills
        // the gap: a sum of 2.5 at weight 0.25 with base 4 gives 2.5 + 3 = 5.5. The first branch
        // also keeps the divisor at 1 or more.
        if (weight >= 1f)
        {
            value = blended.Vector / weight;
        }
        else
        {
            value = blended.Vector + (baseValue * (1f - weight));
        }

        // Axes that are not driven take the current value rather than the base, so movement made
        // elsewhere on them is not undone.
        return new Vector3(blended.Xon ? value.X : current.X, blended.Yon ? value.Y : current.Y, blended.Zon ? value.Z : current.Z);
    }

    // Plain loops over the gathered lists: applying runs every frame and must not allocate.
    private static void ApplyColor(BlendData blendData)
    {
        var color = blendData.CColor;
        if (blendData.TargetCameraEffectsManagers is { } effects)
        {
            foreach (var effect in effects)
            {
                if (effect.IsLive())
                {
                    // The camera cover takes the colour without its alpha, which only ApplyAlpha
                    // sets. Lift is applied here alone, as part of the colour channel.
                    effect.SetBgColor(color, modifyAlpha: false);
                    effect.SetLift(blendData.ColorLift);
                }
            }
        }

        if (blendData.TargetSpriteRenderers is { } sprites)
        {
            foreach (var sprite in sprites)
            {
                if (sprite.IsLive())
                {
                    sprite.Color = color;
                }
            }
        }

        if (blendData.TargetSkeletonAnims is { } rigs)
        {
            foreach (var rig in rigs)
            {
                if (rig.IsLive())
                {
                    rig.Skeleton.Color = color;
                }
            }
        }
    }

    private static void ApplyAlpha(BlendData blendData)
    {
        var alpha = blendData.Alpha;
        if (blendData.TargetCanvasGroups is { } groups)
        {
            foreach (var group in groups)
            {
                if (group.IsLive())
                {
                    // Canvas groups take part in alpha only; ApplyColor does not touch them.
                    group.Alpha = alpha;
                }
            }
        }

        if (blendData.TargetCameraEffectsManagers is { } effects)
        {
            foreach (var effect in effects)
            {
                if (effect.IsLive())
                {
                    effect.SetAlpha(alpha);
                }
            }
        }

        if (blendData.TargetSpriteRenderers is { } sprites)
        {
            foreach (var sprite in sprites)
            {
                if (sprite.IsLive())
                {
                    // Keeps the sprite's red, green and blue, whether ApplyColor has just set them
                    // or the colour channel is not driven at all.
                    sprite.Color = sprite.Color.WithAlpha(alpha);
                }
            }
        }

        if (blendData.TargetSkeletonAnims is { } rigs)
        {
            foreach (var rig in rigs)
            {
                if (rig.IsLive())
                {
                    rig.Skeleton.Color = rig.Skeleton.Color.WithAlpha(alpha);
                }
            }
        }
    }

    private static List<T>? Gather<T>(Transform target, bool recursive)
        where T : class
    {
        // Both branches return null rather than an empty list when nothing is found, which the
        // apply methods read as nothing to drive. Inactive children are included so that objects
        // switched on later are already in the list.
        if (recursive)
        {
            var all = target.Owner.GetComponentsInChildren<T>(includeInactive: true);
            return all.Count > 0 ? all : null;
        }

        return target.Owner.GetComponent<T>() is { } own ? new List<T> { own } : null;
    }

    /// <summary>Objects that stand for the whole picture: their colour goes to the game camera's cover too.</summary>
    private static bool CarriesWorldRoot(SceneObject owner) =>
        owner.GetComponent<Main>() is not null || owner.GetComponent<Level>() is not null || owner.GetComponent<Section>() is not null || owner.GetComponent<Zone>() is not null;

    /// <summary>
    /// Gives null when there is no Main instance, when its camera manager is of another type or
    /// when the camera is not live; the record then simply has no camera effects.
    /// </summary>
    private static SceneObject? GameCameraObject() =>
        (Main.Instance?.CameraManager as CameraManagement)?.GameCamera is { } camera && camera.IsLive() ? camera.Owner : null;

    /// <summary>
    /// The time is not clamped, so a curve that overshoots carries through: from 0 to 10 at 1.2
    /// gives 12.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Alpha is scaled along with the other components, so that weighted colours whose weights
    /// total 1 add up to a full colour, alpha included.
    /// </summary>
    private static Color Scale(Color c, float w) => new(c.R * w, c.G * w, c.B * w, c.A * w);

    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
