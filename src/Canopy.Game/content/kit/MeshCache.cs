using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Meshes, textures and materials built once per kind and shared by every instance. Safe to
/// call from tests running side by side.
/// </summary>
public static class MeshCache
{
    private static readonly Dictionary<string, object> Items = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static Mesh Mesh(string key, Func<Mesh> build) => Get(key, build);

    public static Texture Texture(string key, Func<Texture> build) => Get(key, build);

    public static Material Material(string key, Func<Material> build) => Get(key, build);

    private static T Get<T>(string key, Func<T> build)
        where T : class
    {
        lock (Gate)
        {
            if (Items.TryGetValue(key, out var found))
            {
                return (T)found;
            }

            var made = build();
            Items[key] = made;
            return made;
        }
    }
}
