/*
 * Checks the two counters that tell a cache of static content whether it may skip its work. The
 * theory runs one named change per row against a small scene and compares the scene's WatchVersion
 * before and after. Rows marked false matter as much as the others, since a counter that moved
 * without need would make the cache rebuild for nothing. The last test does the same for the asset
 * counter.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Rendering;

namespace Canopy.Engine.Tests.Core;

/// <summary>
/// A cache of static content skips its walk while <see cref="Scene.WatchVersion"/> and
/// <see cref="AssetChanges.Version"/> stand still, so every change it depends on must move one.
/// </summary>
public class WatchVersionTests
{
    /// <summary>
    /// The flag says whether WatchVersion has to move. Each name needs a matching case in the
    /// switch below, as an unmatched one would change nothing.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "component added", true },
        { "component destroyed", true },
        { "component disabled", true },
        { "object deactivated", true },
        { "parent deactivated", true },
        { "static renderer fade", true },
        { "static renderer shadow mode", true },
        { "renderer turned static", true },
        { "watched transform moved", true },
        { "parent of watched transform moved", true },
        { "moving renderer fade", false },
        { "unwatched transform moved", false },
        { "same value set again", false },
        { "a frame with no change", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_a_static_cache_depends_on_raise_the_scene_watch_version(string change, bool raises)
    {
        var host = new HeadlessHost();
        MeshRenderer? still = null;
        MeshRenderer? moving = null;
        SceneObject? parent = null;
        host.Load(s =>
        {
            parent = s.CreateObject("parent");
            still = s.CreateObject("rock", parent).AddComponent<MeshRenderer>();
            // The rock is both static and watched, the bird neither, so the same edit can be tried
            // on each with opposite results.
            still.IsStatic = true;
            still.Transform.Watched = true;
            moving = s.CreateObject("bird").AddComponent<MeshRenderer>();
        });
        // Runs one frame before the baseline is taken, so that changes from loading and starting
        // the objects aren't counted as the tested one.
        host.Step();
        var scene = host.Scene;
        var before = scene.WatchVersion;

        switch (change)
        {
            case "component added": scene.CreateObject("new").AddComponent<MeshRenderer>(); break;
            // Destruction needs a frame to take effect. The row "a frame with no change" shows
            // that the step alone doesn't move the version.
            case "component destroyed": scene.Destroy(still); host.Step(); break;
            case "component disabled": still!.Enabled = false; break;
            case "object deactivated": still!.Object.SetActive(false); break;
            case "parent deactivated": parent!.SetActive(false); break;
            case "static renderer fade": still!.Fade = 0.5f; break;
            case "static renderer shadow mode": still!.ShadowCastingMode = ShadowCastingMode.Off; break;
            case "renderer turned static": moving!.IsStatic = true; break;
            case "watched transform moved": still!.Transform.Position = Vector3.UnitX; break;
            case "parent of watched transform moved": parent!.Transform.Position = Vector3.UnitX; break;
            case "moving renderer fade": moving!.Fade = 0.5f; break;
            case "unwatched transform moved": moving!.Transform.Position = Vector3.UnitX; break;
            // These are the values the renderer already has, so the setters must notice that
            // nothing differs.
            case "same value set again": still!.Fade = 1f; still.Enabled = true; still.Object.SetActive(true); break;
            case "a frame with no change": host.Step(); break;
        }

        Assert.Equal(raises, scene.WatchVersion != before);
    }

    [Fact]
    public void Every_change_to_a_mesh_material_or_texture_raises_the_asset_version()
    {
        var mesh = new Mesh("m");
        var material = new Material("m");
        var texture = new Texture("t", 1, 1);
        foreach (var change in new Action[] { mesh.MarkChanged, () => material.Color = new Color(1, 0, 0), () => material.Transparent = true, texture.MarkChanged })
        {
            // The counter is static and shared by all assets, so each change is measured against
            // the value just before it and not against a fixed number.
            var was = AssetChanges.Version;
            change();
            Assert.True(AssetChanges.Version > was);
        }
    }
}
