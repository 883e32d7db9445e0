/*
 * Declares the enum, struct, plain classes, interface and components whose members stand as
 * targets for loaded scene and template values. FieldKindsProbe spreads the value, collection,
 * asset and reference types over one component, and CarProbe does the same on a smaller scale.
 * LinkProbe is what the reference fields of the other probes point to, and HookProbe turns what it
 * sees at creation into text. Several initializers differ from the type's default, so a value left
 * alone can be told from one that was written.
 */
using System.Numerics;
using Cobble.Assets;
using Cobble.Audio;
using Cobble.Rendering;
using Cobble.UI;

namespace Cobble.Tests.Scenes;

/// <summary>Components and field types that the fixture scene and template files fill.</summary>
internal static class SceneFixtureTypes
{
    public enum Gear
    {
        Slow,
        Normal,
        Fast,
    }

    public sealed class Tuning
    {
        public float Grip = 1f;
        public int Mass = 1000;
        public string Label = "default";
    }

    public struct Offset
    {
        public float X;
        public float Y;
    }

    /// <summary>A stored call like a button's: a target object and the names of what to call on it.</summary>
    public sealed class Call
    {
        public SceneObject? Target;
        public string Method = "";
    }

    public interface ILinked
    {
        float Speed { get; }
    }

    /// <summary>
    /// FieldKindsProbe inherits BaseValue from here, so filling it means reaching a field declared
    /// on a base class.
    /// </summary>
    public abstract class ProbeBase : Component
    {
        public int BaseValue;
    }

    /// <summary>One field of every kind a scene file can fill.</summary>
    public sealed class FieldKindsProbe : ProbeBase
    {
        public int Count;
        public long Big;
        public float Ratio;
        public double Precise;
        public byte Small;
        public bool Flag;
        public string? Title;
        public Gear Mode;
        public Gear ModeByNumber;
        public Vector2 Flat;
        public Vector3 Point;
        public Vector4 Quad;
        public Quaternion Turn;
        public Quaternion Raw;
        public Color Tint;
        public Color Glass;
        public Color Shade;
        public int[] Levels = [];
        public List<string> Names = [];
        public List<Vector3> Route = [];
        public int? MaybeCount;
        /// <summary>
        /// These values differ from Tuning's own 1, 1000 and "default", so a kept instance can be
        /// told from a newly built one.
        /// </summary>
        public Tuning Settings = new() { Grip = 2f, Mass = 8, Label = "kept?" };
        public Offset Shift;
        public List<Call> Calls = [];
        public SceneObject? Self;
        public SceneObject? Later;
        public Transform? LaterTransform;
        public LinkProbe? LaterLink;
        public ILinked? LaterByInterface;
        public TextAsset? Notes;
        public Texture? Image;
        public byte[]? Data;
        public AudioClip? Beep;
        public FontAsset? Font;
        public SceneObject? CarPrototype;
        /// <summary>
        /// Starts non-null so that a null from the file is visible as a change.
        /// </summary>
        public string? Nothing = "not null yet";
        /// <summary>
        /// Stays -1 unless something writes the private field; Secret exposes it for checking.
        /// </summary>
        private int secret = -1;

        public int Rating { get; private set; }

        public int Secret => secret;
    }

    public sealed class LinkProbe : Component, ILinked
    {
        public float Speed { get; set; }
        public SceneObject? Other;
    }

    /// <summary>Records, when created, what its references show: fields must be filled before any hook runs.</summary>
    public sealed class HookProbe : Component
    {
        public LinkProbe? Peer;
        public float Speed;
        public string Seen = "";

        /// <summary>
        /// With Speed 3 and a peer at 4.5 this gives "own 3, peer 4.5"; an unfilled Peer gives
        /// "peer missing".
        /// </summary>
        protected override void OnCreated() =>
            Seen = $"own {Speed}, peer {(Peer == null ? "missing" : Peer.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture))}";
    }

    public sealed class CarProbe : Component
    {
        public float Speed;
        public Transform? Wheel;
        public Tuning Tuning = new();
        public Color Paint;
        public SceneObject? Driver;
    }
}

