using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// The sounds of what happens in a level, heard from the state each frame rather than from the
/// code that changes it: the squirrel's health rising (eating) and falling (being hit), its water
/// rising (drinking), an attack beginning (a swish, so a swing that meets nothing is heard too), an
/// enemy's health falling (a bite landing) and an enemy going down (a body falling), and the
/// cleared and failed screens appearing. Each kind waits a moment before it can
/// sound again, so a long drink is a few laps, not one per frame.
/// </summary>
public sealed class PlaySounds : Component
{
    private const float Repeat = 0.35f;

    public Player player = null!;

    public AudioSource source = null!;

    private readonly List<Enemy> enemies = [];
    private float[] enemyFill = [];
    private float health;
    private float water;
    private bool attacking;
    private int screen = -1;
    private int framesSeen;
    private double eatAt;
    private double drinkAt;
    private double hitAt;
    private double biteAt;

    public override void OnStart()
    {
        Scene.FindAll(enemies, includeInactive: true);
        enemyFill = new float[enemies.Count];
        for (var i = 0; i < enemies.Count; i++)
        {
            enemyFill[i] = Fill(enemies[i]);
        }

        health = player.healthbar.FillAmount;
        water = player.waterbar.FillAmount;
    }

    public override void OnFrame()
    {
        var now = Time.UnscaledTime;
        var h = player.healthbar.FillAmount;
        var w = player.waterbar.FillAmount;

        // The first frames set the vitals up from the store: nothing was eaten or drunk yet.
        if (Time.FrameDeltaTime > 0 && ++framesSeen > 2)
        {
            if (h > health + 0.001f)
            {
                Sound(ForestSounds.Eat, ref eatAt, now, 0.8f);
            }
            else if (h < health - 0.001f)
            {
                Sound(ForestSounds.Hit, ref hitAt, now, 0.9f);
            }

            var attack = player.anim is { } anim && (anim.GetBool("attack") || anim.GetBool("attack1"));
            if (attack && !attacking)
            {
                source.PlayOneShot(ForestSounds.Swish, 0.5f);
            }

            attacking = attack;

            if (w > water + 0.001f)
            {
                Sound(ForestSounds.Drink, ref drinkAt, now, 0.7f);
            }

            for (var i = 0; i < enemies.Count; i++)
            {
                var f = Fill(enemies[i]);
                if (f < enemyFill[i] - 0.0001f)
                {
                    if (enemyFill[i] > 0.1f && f <= 0.1f)
                    {
                        source.PlayOneShot(ForestSounds.Fall, 1f);
                    }
                    else
                    {
                        Sound(ForestSounds.Bite, ref biteAt, now, 0.8f);
                    }
                }

                enemyFill[i] = f;
            }
        }

        health = h;
        water = w;
        if (Play_Screen.Number != screen)
        {
            if (screen >= 0 && Play_Screen.Number is 2 or 3)
            {
                source.PlayOneShot(Play_Screen.Number == 2 ? ForestSounds.Cleared : ForestSounds.Failed, 0.9f);
            }

            screen = Play_Screen.Number;
        }
    }

    private static float Fill(Enemy e) => e.healthbar is { } bar && e.Object.ActiveInHierarchy ? bar.FillAmount : 0f;

    private void Sound(AudioClip clip, ref double allowedAt, double now, float volume)
    {
        if (now < allowedAt)
        {
            return;
        }

        allowedAt = now + Repeat;
        source.PlayOneShot(clip, volume);
    }
}
