/*
 * Writes an animation clip's pose onto a tree of nodes. ClipBinding keeps one TrackBinding per
 * clip track, and each Apply call goes through them in clip order, evaluates the track at the
 * given time and writes the result to a node, a behaviour or a named member. A TrackBinding looks
 * its target up on first use, caches it, and looks again once it has been destroyed. The cached
 * node is returned without comparing the root passed in, so a binding must stay with one root.
 */
using System.Numerics;

namespace Qinghe.Engine;

/// <summary>A clip's tracks bound to the nodes under one animated object; writes a pose.</summary>
internal sealed class ClipBinding
{
    private readonly TrackBinding[] _tracks;

    public ClipBinding(AnimationClip clip)
    {
        Clip = clip;
        _tracks = new TrackBinding[clip.Tracks.Count];
        // No node is looked up here: each track finds its target on its first Apply, so a binding
        // can be made before the nodes exist.
        for (int i = 0; i < _tracks.Length; i++) _tracks[i] = new TrackBinding(clip.Tracks[i]);
    }

    public AnimationClip Clip { get; }

    /// <summary>Writes every track's value at <paramref name="time"/> seconds (clip time, not raw).</summary>
    public void Apply(Node root, float time)
    {
        // Clip order matters: when two tracks write the same value, the later one wins.
        foreach (var t in _tracks)
        {
            if (root.SceneObject.IsDestroyed) return; // a track deactivated or destroyed us
            t.Apply(root, Clip, time);
        }
    }

    /// <summary>A node under <paramref name="root"/> by a path of child names, allocating nothing.</summary>
    public static Node? FindPath(Node root, string path)
    {
        // For "body/arm" the first pass takes characters 0 to 3 and moves start to 5; the second
        // finds no slash, takes 5 to 7 and moves start to 9, which ends the loop. An empty path
        // gives the root itself.
        var current = root;
        int start = 0;
        while (start < path.Length)
        {
            int slash = path.IndexOf('/', start);
            if (slash < 0) slash = path.Length;
            // Empty segments are skipped, so "/body//arm/" reaches the same node as "body/arm".
            if (slash > start)
            {
                var segment = path.AsSpan(start, slash - start);
                Node? next = null;
                for (int i = 0; i < current.ChildCount; i++)
                {
                    var child = current.GetChild(i);
                    // Names are compared case-sensitively, and among siblings of the same name the
                    // first in child order is taken.
                    if (segment.SequenceEqual(child.Name)) { next = child; break; }
                }
                if (next is null) return null;
                current = next;
            }
            start = slash + 1;
        }
        return current;
    }
}

/// <summary>One track's resolved target; found again when it goes away.</summary>
internal sealed class TrackBinding(AnimationTrack track)
{
    private Node? _node;
    /// <summary>
    /// Holds a behaviour or a MemberTarget, depending on the track's property. It is cleared
    /// whenever the node is looked up again, so a target found on the old node is not written.
    /// </summary>
    private object? _target;
    /// <summary>
    /// Shared by the missing-node and missing-member warnings: after either is logged the other
    /// stays silent, though the lookup itself is still tried on each Apply.
    /// </summary>
    private bool _warned;
    private string? _spriteName;
    private Sprite? _sprite;
    private bool _spriteLoaded;

    public void Apply(Node root, AnimationClip clip, float time)
    {
        var node = ResolveNode(root, clip);
        if (node is null) return;
        var v = track.Evaluate(time);
        var mask = track.Components;
        switch (track.Property)
        {
            case TrackProperty.LocalPosition:
                node.LocalPosition = Merge(node.LocalPosition, v, mask);
                break;
            case TrackProperty.LocalScale:
                node.LocalScale = Merge(node.LocalScale, v, mask);
                break;
            case TrackProperty.LocalEuler:
                // With all three axes driven, the current angles need not be read at all; Merge
                // would take them as an argument even when it ignores them.
                node.LocalEulerAngles = IsAll3(mask) ? new Vector3(v.X, v.Y, v.Z) : Merge(node.LocalEulerAngles, v, mask);
                break;
            case TrackProperty.LocalEulerZ:
                SetEulerZ(node, v.X);
                break;
            case TrackProperty.Color:
                if (Resolve<ITintable>(node) is { } tint)
                {
                    var c = tint.Color;
                    // Channels outside the mask keep their current value: with only X and W set,
                    // red and alpha change while green and blue stay.
                    tint.Color = new Color(Pick(c.R, v.X, mask, TrackComponents.X), Pick(c.G, v.Y, mask, TrackComponents.Y),
                        Pick(c.B, v.Z, mask, TrackComponents.Z), Pick(c.A, v.W, mask, TrackComponents.W));
                }
                break;
            case TrackProperty.Alpha:
                // A single-value track carries its number in X, so alpha comes from v.X here and
                // not from v.W as in the colour case.
                if (Resolve<ITintable>(node) is { } faded) faded.Color = faded.Color with { A = v.X };
                break;
            case TrackProperty.Active:
                node.SceneObject.SetActive(v.X >= 0.5f);
                break;
            case TrackProperty.Sprite:
                if (Resolve<ISpriteHolder>(node) is { } holder) holder.Sprite = LoadSprite(node, track.EvaluateText(time));
                break;
            case TrackProperty.Member:
                ApplyMember(node, v.X);
                break;
        }
    }

    private Node? ResolveNode(Node root, AnimationClip clip)
    {
        if (_node is not null && !_node.SceneObject.IsDestroyed) return _node;
        _node = ClipBinding.FindPath(root, track.Path);
        _target = null;
        if (_node is null && !_warned)
        {
            _warned = true;
            root.SceneObject.Runtime.Log.Warning($"Animation \"{clip.Name}\" on '{root}': no node at \"{track.Path}\".");
        }
        return _node;
    }

    private T? Resolve<T>(Node node) where T : class
    {
        // Only a cached Behaviour is tested for destruction; any other kind of target is kept
        // until the node is looked up again. A failed search stores null, so the next Apply
        // searches again.
        if (_target is T cached && !(cached is Behaviour b && b.IsDestroyed)) return cached;
        var found = node.SceneObject.GetBehaviour<T>();
        _target = found;
        return found;
    }

    private Sprite? LoadSprite(Node node, string? name)
    {
        // A failed load is remembered like a good one, so a bad name is loaded and warned about
        // once for as long as the track keeps giving it, not on each frame. An empty name yields
        // null, which clears the holder's sprite.
        if (_spriteLoaded && name == _spriteName) return _sprite;
        _spriteName = name;
        _spriteLoaded = true;
        _sprite = string.IsNullOrEmpty(name) ? null : node.SceneObject.Runtime.Resources.Load<Sprite>(name);
        if (_sprite is null && !string.IsNullOrEmpty(name))
            node.SceneObject.Runtime.Log.Warning($"Animation sprite \"{name}\" for '{node}' is not a loaded sprite.");
        return _sprite;
    }

    private void ApplyMember(Node node, float value)
    {
        var target = _target as MemberTarget;
        if (target is null || target.Owner.IsDestroyed)
        {
            target = MemberTarget.Find(node.SceneObject, track.Member);
            _target = target;
            if (target is null)
            {
                if (!_warned) node.SceneObject.Runtime.Log.Warning($"Animation member \"{track.Member}\" not found on '{node}'.");
                _warned = true;
                return;
            }
        }
        target.Set(value);
    }

    private static void SetEulerZ(Node node, float z)
    {
        var q = node.LocalRotation;
        // A flat node (only turned about z) takes the quick form; otherwise keep its x and y.
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f) node.LocalRotation = EulerMath.FromZ(z);
        else
        {
            // Only z is replaced; x and y are read back from the node so that a tilted node keeps
            // its tilt.
            var e = node.LocalEulerAngles;
            node.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        }
    }

    private static bool IsAll3(TrackComponents m) => (m & (TrackComponents.X | TrackComponents.Y | TrackComponents.Z)) == (TrackComponents.X | TrackComponents.Y | TrackComponents.Z);

    private static Vector3 Merge(Vector3 current, Vector4 v, TrackComponents mask) => IsAll3(mask)
        ? new Vector3(v.X, v.Y, v.Z)
        : new Vector3(Pick(current.X, v.X, mask, TrackComponents.X), Pick(current.Y, v.Y, mask, TrackComponents.Y), Pick(current.Z, v.Z, mask, TrackComponents.Z));

    private static float Pick(float current, float value, TrackComponents mask, TrackComponents bit) => (mask & bit) != 0 ? value : current;
}
