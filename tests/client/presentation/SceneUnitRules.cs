using System.Numerics;
using Lanes.Runtime;
using ActorState = BattleManager.ActorState;
using AttriType = BattleManager.AttriType;

namespace Lanes.Client.Tests;

/// <summary>
/// A scene unit written out once more from its rules alone, with nothing of the component: where it stands and faces,
/// what its controller is told, when its death ends, its bar, the properties of the material that each of its looks
/// wears, its growth, whether it shows, and the after-images of its trail.
/// </summary>
internal sealed class SceneUnitRules
{
    public const string Main = "fight_main";

    /// <summary>
    /// Our readings where the letter of the rules would show what must not be seen: a wound of a unit that the fog
    /// hides, or of one that is dying, does not show its bar; every look that the unit puts on wears its side's colour,
    /// also one made while it stood on the other side or taken from a sample; a fade, and a dissolve, that another look
    /// or the unit's return ends leaves the model whole; and a model that the fog hides leaves no after-images.
    /// </summary>
    public bool Ours = true;

    /// <summary>One material the unit owns: its own copy or one made for a look, with the two values it is told.</summary>
    public sealed class Look(string shader, float red, Color add)
    {
        public readonly string Shader = shader;
        public float Red = red;
        public Color Add = add;
    }

    /// <summary>One after-image: its life, how opaque it began, and how long it has faded.</summary>
    public sealed class Ghost(float duration, float alpha)
    {
        public readonly float Duration = duration;
        public readonly float Alpha = alpha;
        public float Timer;

        public float Shown => Alpha * (1 - MathF.Min(Timer / Duration, 1));
    }

    /// <summary>The emitter of a trail on the unit's model, with the thresholds it was given.</summary>
    public sealed class Trail(float duration, float distance, float minSpeed, Color colour)
    {
        public readonly float Duration = duration;
        public readonly float Distance = distance;
        public readonly float MinSpeed = minSpeed;
        public readonly Color Colour = colour;
        public Vector3 LastPos;
        public double LastTime;
    }

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public bool God = false;

    public ActorState State;
    public bool Active;
    public float Speed = 1;
    public readonly HashSet<string> Bools = [];

    public bool Dying;
    public double DeadTime;
    public int DoneCalls;
    public bool HasDone;

    public float HpRate;
    public bool HasBar;
    public bool ShowBloodBar;
    public float BarProgress = 1;
    public bool BarHasShown;
    public bool BarImages;

    public readonly SortedDictionary<int, Color> Layers = [];
    public readonly Dictionary<string, Look> Looks = [];
    public Look Own = null!;
    public Look Worn = null!;
    public string? MaterialEffect;
    public string? SizeEffect;
    public float ScaleRatio = 1;

    public bool Visible;
    public float? Fade;
    public double? FadeStart;
    public double FadeElapsed;
    public bool Fading;
    public Trail? Emitter;
    public readonly List<Ghost> Ghosts = [];
    public int Group;

    /// <summary>The values a look of that shader starts with when it loads its sample's, or none when it copies.</summary>
    public Func<string, (float Red, Color Add)?> SampleOf = _ => null;

    /// <summary>The shader that each shader type's first row names.</summary>
    public Func<int, string> ShaderOfType = _ => "";

    /// <summary>A spawn from the pool: its own copy is found at the first and worn again at every later one.</summary>
    public void Spawn(Vector3 at, int group, string ownShader)
    {
        Position = at + new Vector3(0, 0.1f, 0);
        Own ??= new Look(ownShader, 0, Color.White);
        Looks.TryAdd(Own.Shader, Own);
        Group = group;
        MaterialEffect = null;
        SizeEffect = null;
        ResetToDefault();
        SetGroupColor(group);
        ScaleRatio = 1;
        ShowBloodBar = false;
        HasBar = false;
        Visible = true;
        State = ActorState.None;
        SyncState(ActorState.None);
        Active = true;
        Dying = false;
    }

    /// <summary>The return to the pool: the unit is hidden far away and all it wore is taken off.</summary>
    public void Recycle()
    {
        Position += new Vector3(10000);
        StopFade();
        if (MaterialEffect is not null)
            StopMaterialEffect(0);
        ResetToDefault();
        MaterialEffect = SizeEffect = null;
        ScaleRatio = 1;
        Emitter = null;
        HasBar = false;
        (Active, Dying, State) = (false, false, ActorState.None);
        Bools.Clear();
        Speed = 1;
        Visible = true;
    }

    public void SetGroupColor(int group)
    {
        Group = group;
        Worn.Red = group == 1 ? 0 : 1;
    }

    public void SetPosition(Vector3 to)
    {
        if (Vector3.DistanceSquared(to, Position) > 0.0001f)
            Position = to;
    }

    public void LookAtTarget(Vector3 point, bool tower)
    {
        if (tower)
            return;
        Vector3 d = point - Position;
        if (d.LengthSquared() <= 0.0001f)
            return;
        Vector3 n = Vector3.Normalize(d);
        if (n == Vector3.Zero || float.IsNaN(n.X))
            return;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        if (Vector3.Dot(n, forward) < 0.99f)
            Rotation = LookRotation(d);
    }

    /// <summary>The rotation that turns the forward axis along d, the world's up kept up (left-handed, Y up).</summary>
    public static Quaternion LookRotation(Vector3 d)
    {
        Vector3 forward = Vector3.Normalize(d);
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-12f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, forward.Y > 0 ? -MathF.PI / 2 : MathF.PI / 2);
        right = Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X,
            right.Y,
            right.Z,
            0,
            up.X,
            up.Y,
            up.Z,
            0,
            forward.X,
            forward.Y,
            forward.Z,
            0,
            0,
            0,
            0,
            1
        );
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void ChangeState(ActorState state, float attackSpeed)
    {
        if (!Active)
            return;
        State = state;
        Speed = state is ActorState.Attack or ActorState.AttackSwing ? attackSpeed : 1;
        SyncState(state);
    }

    public void SyncState(ActorState state)
    {
        switch (state)
        {
            case ActorState.None:
            case ActorState.Idle:
                Play(0);
                break;
            case ActorState.Move:
                if (!God)
                    Play(4);
                break;
            case ActorState.Dead:
                Play(5);
                break;
            case ActorState.AttackSwing:
                Play(1);
                break;
            case ActorState.SkillSwing:
                Play(3);
                break;
            case ActorState.Pose:
                Play(6);
                break;
            case ActorState.LoopSkill:
                Play(8);
                break;
        }
    }

    /// <summary>The booleans of an animation: the four each true for their own, "fly" kept once set.</summary>
    public void Play(int anima)
    {
        Set("dead", anima == 5);
        Set("run", anima == 4);
        Set("pose", anima == 6);
        Set("idle", anima == 0);
        if (anima == 7)
            Bools.Add("fly");
    }

    private void Set(string name, bool value)
    {
        if (value)
            Bools.Add(name);
        else
            Bools.Remove(name);
    }

    public void Wound(float percent)
    {
        HpRate = Math.Clamp(percent / 100, 0, 1);
        if (!HasBar)
        {
            ShowBloodBar = HpRate < 0.99f;
            if (ShowBloodBar)
            {
                HasBar = true;
                BarHasShown = false;
                BarProgress = 1;
                BarSetVisible(BarProgress < 0.99f);
            }
        }
        if (HasBar)
            SetProgress(HpRate);
        if (HasBar && Ours && (!Visible || Dying))
            BarUpdateVisible(false);
    }

    private void SetProgress(float progress)
    {
        BarProgress = Math.Clamp(progress, 0, 1);
        BarSetVisible(BarProgress < 0.99f || BarHasShown);
    }

    private void BarSetVisible(bool visible)
    {
        if (visible)
            BarHasShown = true;
        BarImages = visible;
    }

    private void BarUpdateVisible(bool visible) => BarSetVisible(visible && BarProgress < 0.99f);

    public void UpdateVisiable(bool shown)
    {
        if (Visible == shown)
            return;
        Visible = shown;
        if (HasBar)
            BarUpdateVisible(shown);
    }

    public void OnDead(double now, bool noDeadAni)
    {
        if (Dying)
            return;
        Dying = true;
        if (HasBar)
            BarUpdateVisible(false);
        if (!noDeadAni)
            DeadTime = now + 2;
        State = ActorState.Dead;
        SyncState(ActorState.Dead);
    }

    public void PlayDeadAnima(double now, float delay, bool noDeadAni)
    {
        HasDone = true;
        OnDead(now, noDeadAni);
        DeadTime = now + delay;
    }

    public void OnDevour()
    {
        Dying = false;
        if (HasBar)
            BarUpdateVisible(false);
        State = ActorState.Dead;
    }

    public void OnUpdate(double now)
    {
        if (Dying && DeadTime <= now + FrameTime.Tolerance)
        {
            Dying = false;
            if (HasDone)
                DoneCalls++;
            HasDone = false;
        }
    }

    public void AppendAddColor(int id, Color colour)
    {
        Layers[id] = colour;
        UpdateAddColor();
    }

    public void RemoveAddColor(int? id)
    {
        if (id is { } one)
            Layers.Remove(one);
        else
            Layers.Clear();
        UpdateAddColor();
    }

    private void UpdateAddColor()
    {
        (float r, float g, float b) = (1f, 1f, 1f);
        foreach (Color layer in Layers.Values)
            (r, g, b) = (r * layer.R, g * layer.G, b * layer.B);
        Worn.Add = new Color(r, g, b, 1);
    }

    /// <summary>An effect row of type 2 naming a shader type; a second replaces the first without stopping it.</summary>
    public void PlayMaterialEffect(string id, int shaderType)
    {
        if (MaterialEffect == id)
            return;
        MaterialEffect = id;
        StopFade();
        if (shaderType == 4)
            Play(6);
        string shader = ShaderOfType(shaderType);
        if (!Looks.TryGetValue(shader, out Look? look))
        {
            look = SampleOf(shader) is { } sample
                ? new Look(shader, sample.Red, sample.Add)
                : new Look(shader, Own.Red, Own.Add);
            Looks[shader] = look;
        }
        Wear(look);
        if (shaderType == 8 || (Ours && shaderType == 7))
            (FadeStart, FadeElapsed, Fading) = (Now, 0, true);
    }

    /// <summary>The game's clock, for the fades that the rules start.</summary>
    public double Now;

    private void Wear(Look look)
    {
        Worn = look;
        if (Ours)
            SetGroupColor(Group);
        UpdateAddColor();
    }

    public void StopFade()
    {
        if (!Ours || !Fading)
            return;
        (Fading, FadeStart, Fade) = (false, null, 1);
    }

    public void StopMaterialEffect(int shaderType)
    {
        StopFade();
        if (shaderType == 4)
            Play(0);
        ResetToDefault();
    }

    public void ResetToDefault()
    {
        Layers.Clear();
        Wear(Own);
    }

    public void PlaySizeEffect(string id)
    {
        if (SizeEffect is null)
            ScaleRatio = 1.5f;
        SizeEffect = id;
    }

    /// <summary>Stops an effect by id: the material effect first, then the growth, as the container tries them.</summary>
    public void StopEffect(string id, Func<string, int> shaderTypeOf)
    {
        if (MaterialEffect == id)
        {
            StopMaterialEffect(shaderTypeOf(id));
            MaterialEffect = null;
        }
        else if (SizeEffect == id)
        {
            ScaleRatio = 1;
            SizeEffect = null;
        }
    }

    public void StartTrail(double now, Color colour) =>
        Emitter = new Trail(0.12f, 100000, 10, colour) { LastPos = ModelPosition, LastTime = now };

    /// <summary>The model stands at the unit's place: the templates' first child lies at its root.</summary>
    public Vector3 ModelPosition => Position;

    /// <summary>
    /// A frame: the ghosts that were there before it fade first, then the emitter samples; a fade that runs writes
    /// what it measured at the frame before.
    /// </summary>
    public void Frame(double now, float delta)
    {
        if (FadeStart is { } start)
        {
            Fade = 1 - (float)Math.Min(FadeElapsed, 1);
            if ((FadeElapsed = now - start) > 1)
                FadeStart = null;
        }
        foreach (Ghost ghost in Ghosts)
            ghost.Timer += delta;
        Ghosts.RemoveAll(ghost => ghost.Timer > ghost.Duration);
        if (Emitter is not { } trail)
            return;
        float d2 = Vector3.DistanceSquared(trail.LastPos, ModelPosition);
        if (d2 < trail.Distance)
            return;
        float elapsed = (float)(now - trail.LastTime);
        if (d2 / (elapsed * elapsed) >= trail.MinSpeed && (Visible || !Ours))
            Ghosts.Add(new Ghost(trail.Duration, trail.Colour.A));
        trail.LastPos = ModelPosition;
        trail.LastTime = now;
    }
}
