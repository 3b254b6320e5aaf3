using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// A look at the characters alive and dead on a level floor: the player idles and fires, two enemies run at it
/// and are shot down at 0.7 s the way the game kills them (animator and capsule off, ragdoll on, the gun
/// dropped, the pelvis flung at 50 units/s away from the player), and a third enemy runs, stops and fires.
/// "RagdollCheck" watches from the game's follow offset; "RagdollCheckSide" from the side at knee height, where
/// knees and elbows show which way they bend. The bodies are kept after death (the game hides them) to see them settle.
/// </summary>
public static class RagdollCheck
{
    public const string Name = "RagdollCheck";
    public const string SideName = "RagdollCheckSide";
    const string Player = "Entities/Player/player01", Enemy = "Entities/Player/player02";
    static readonly Vector3 Start = new(0, 0, 2);

    public static void Register(IDictionary<string, Action> table)
    {
        table[Name] = () => Build(side: false);
        table[SideName] = () => Build(side: true);
    }

    static void Build(bool side)
    {
        var level = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/Levels/Level01")!);
        LevelPreview.Light();
        var director = new GameObject("RagdollCheck").AddComponent<Director>();
        director.Level = level.transform;
        director.Player = Arm(LevelPreview.Place(Player, Start, 0, 1));
        director.Victims = [Arm(PlaceFacing(new Vector3(-1.2f, 0, 6.5f), 2)), Arm(PlaceFacing(new Vector3(1.6f, 0, 7f), 4))];
        director.Runner = Arm(PlaceFacing(new Vector3(3.5f, 0, 4.5f), 5));

        if (side)
        {
            // the side walls would block the view; the camera rides beside the first victim's pelvis
            level.transform.Find("Walls")!.gameObject.SetActive(false);
            LevelPreview.MakeCamera(Vector3.Zero, Quat.LookRotation(-Vector3.UnitX), 40f);
            director.SideCamera = Camera.main!.transform;
        }
        else LevelPreview.FollowView(Start);
    }

    static (GameObject, GameObject?) PlaceFacing(Vector3 at, int gun)
    {
        var d = Start - at;
        return LevelPreview.Place(Enemy, at, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, gun);
    }

    static Fighter Arm((GameObject Character, GameObject? Gun) placed) => new(placed.Character, placed.Gun);

    internal sealed record Fighter(GameObject Character, GameObject? Gun)
    {
        public Animator Animator => Character.GetComponent<Animator>()!;
        public Rigidbody Body => Character.GetComponent<Rigidbody>()!;
    }

    /// <summary>Runs the little scene on game time.</summary>
    sealed class Director : Behaviour
    {
        public Transform? Level;
        public Fighter? Player;
        public Fighter[] Victims = [];
        public Fighter? Runner;
        public Transform? SideCamera;
        const float KillTime = 0.7f, RunnerStops = 0.9f;
        float mNextShot = 0.3f, mNextRunnerShot = RunnerStops + 0.2f;
        bool mKilled;

        protected override void Update()
        {
            float t = Time.time;
            if (Player is null || Runner is null) return;
            if (SideCamera != null) Follow(SideCamera, Victims[0]);
            if (t >= mNextShot)
            {
                Player.Animator.SetTrigger("Attack");
                mNextShot += 1f;
            }
            if (!mKilled)
            {
                foreach (var v in Victims) Chase(v, 1);
                if (t >= KillTime)
                {
                    mKilled = true;
                    foreach (var v in Victims) Kill(v);
                }
            }
            if (t < RunnerStops) Chase(Runner, 1);
            else
            {
                Runner.Animator.SetInteger("MoveState", 0);
                if (t >= mNextRunnerShot)
                {
                    Runner.Animator.SetTrigger("Attack");
                    mNextRunnerShot += 1.5f;
                }
            }
        }

        /// <summary>5 units to the side of the body at waist height, gliding along its run and fall.</summary>
        static void Follow(Transform camera, Fighter f)
        {
            var pelvis = f.Character.GetComponentsInChildren<Transform>(true).First(x => x.name == RagdollBuilder.Pelvis).position;
            var target = new Vector3(pelvis.X + 5f, 0.9f, pelvis.Z);
            camera.position = camera.position == Vector3.Zero ? target : Vector3.Lerp(camera.position, target, MathF.Min(1f, 8f * Time.deltaTime));
        }

        /// <summary>Walks at the player at the enemies' 2.5 units/s.</summary>
        void Chase(Fighter f, int moveState)
        {
            f.Animator.SetInteger("MoveState", moveState);
            var d = Player!.Character.transform.position - f.Character.transform.position;
            d.Y = 0;
            if (d.Length() > 1f) d = Vector3.Normalize(d);
            var v = f.Body.velocity;
            f.Body.velocity = new Vector3(d.X * 2.5f, v.Y, d.Z * 2.5f);
        }

        void Kill(Fighter f)
        {
            var away = f.Character.transform.position - Player!.Character.transform.position;
            away = Vector3.Normalize(new Vector3(away.X, 0, away.Z));
            f.Animator.enabled = false;
            f.Character.GetComponent<CapsuleCollider>()!.enabled = false;
            var rig = f.Character.transform.Find(RagdollBuilder.Root)!.gameObject;
            rig.SetActive(true);
            if (f.Gun is { } gun) Drop(gun);
            var pelvis = rig.GetComponentsInChildren<Transform>().First(x => x.name == RagdollBuilder.Pelvis);
            pelvis.GetComponent<Rigidbody>()!.AddForce(away * 50f, ForceMode.VelocityChange);
        }

        /// <summary>As a dying holder drops it: collider on, a child of the level at 1.2 times, falling freely.</summary>
        void Drop(GameObject gun)
        {
            Destroy(gun.GetComponent<LevelPreview.KeepToHand>());
            gun.GetComponent<BoxCollider>()!.enabled = true;
            gun.transform.SetParent(Level, true);
            gun.transform.localScale = new Vector3(1.2f);
            gun.GetComponent<Rigidbody>()!.isKinematic = false;
        }
    }
}
