using System.Numerics;
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// The game's characters on a level floor, by the game's own rules: the armed player at the start, two enemies
/// that chase it and are shot down at 0.7 s through the game's death (ragdoll, gun dropped, pelvis flung away from
/// the player), and a third that chases and fires. "RagdollCheck" watches through the game's follow camera;
/// "RagdollCheckSide" from the side at knee height, riding beside the first victim, where knees and elbows show
/// which way they bend. The run never completes, so the stored level is left alone.
/// </summary>
public static class RagdollCheck
{
    public const string Name = "RagdollCheck";
    public const string SideName = "RagdollCheckSide";
    static readonly Vector3 Start = new(0, 0, 2);

    public static void Register(IDictionary<string, Action> table)
    {
        table[Name] = () => Build(side: false);
        table[SideName] = () => Build(side: true);
    }

    static void Build(bool side)
    {
        var gm = GameManager.getInstance();
        var level = EngineObject.Instantiate(Resources.Load<GameObject>("Entities/Levels/Level01")!);
        LevelPreview.Light();
        gm.mBulletLayer = new GameObject("BulletLayer");
        gm.EnemyEntities.Clear();
        gm.DropedGunEntities.Clear();
        var player = PlayerEntity.Create(level.transform, LevelInfoTemplate.Tem("Lv0001")!)!;
        player.transform.position = Start;
        player.AddGunEntity(1);
        gm.mPlayer = player;
        var director = new GameObject(Name).AddComponent<Director>();
        director.Victims = [Enemy(level.transform, new Vector3(-1.2f, 0, 6.5f), 2), Enemy(level.transform, new Vector3(1.6f, 0, 7f), 4)];
        Enemy(level.transform, new Vector3(3.5f, 0, 4.5f), 5);
        gm.ResetGameData();
        gm.mEnemyCountTotal = int.MaxValue;

        if (side)
        {
            // the side walls would block the view; the camera rides beside the first victim's pelvis
            level.transform.Find("Walls")!.gameObject.SetActive(false);
            LevelPreview.MakeCamera(Vector3.Zero, Quat.LookRotation(-Vector3.UnitX), 40f);
            director.SideCamera = Camera.main!.transform;
        }
        else
        {
            LevelPreview.FollowView(Start);
            Camera.main!.gameObject.AddComponent<FollowCamera>().PlayerTransform = player.transform;
        }
    }

    static EnemyEntity Enemy(Transform level, Vector3 at, int gun)
    {
        var d = Start - at;
        var enemy = EnemyEntity.Create(level, at, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI)!;
        enemy.AddGunEntity(gun);
        GameManager.getInstance().EnemyEntities.Add(enemy);
        return enemy;
    }

    /// <summary>Shoots the victims down at 0.7 s of game time and moves the side camera.</summary>
    sealed class Director : Behaviour
    {
        public EnemyEntity[] Victims = [];
        public Transform? SideCamera;
        const float KillTime = 0.7f;
        bool mKilled;

        protected override void Update()
        {
            if (SideCamera != null && Victims.Length > 0) Follow(SideCamera, Victims[0]);
            if (mKilled || Time.time < KillTime) return;
            mKilled = true;
            var from = GameManager.getInstance().mPlayer!.transform.position;
            foreach (var v in Victims)
            {
                if (v.mIsDie) continue;
                var away = v.transform.position - from;
                v.CommandDie(Vector3.Normalize(away with { Y = 0 }));
            }
        }

        /// <summary>5 units to the side of the body at waist height, gliding along its run and fall.</summary>
        static void Follow(Transform camera, EnemyEntity e)
        {
            var pelvis = e.GetComponentsInChildren<Transform>(true).First(x => x.name == RagdollBuilder.Pelvis).position;
            var target = new Vector3(pelvis.X + 5f, 0.9f, pelvis.Z);
            camera.position = camera.position == Vector3.Zero ? target : Vector3.Lerp(camera.position, target, MathF.Min(1f, 8f * Time.deltaTime));
        }
    }
}
