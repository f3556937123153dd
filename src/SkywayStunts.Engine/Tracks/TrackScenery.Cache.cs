using System.Numerics;
using System.Text;
using System.Text.Json;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

public static partial class TrackScenery
{
    /// <summary>
    /// The meshes of the last few settings built, keyed by everything they are made from (the
    /// setting, the road's width and height, its centre line), so a level started again — a retry,
    /// a restart, the next run — takes them as they are, and the GPU copies with them.
    /// </summary>
    private static class SceneryCache
    {
        private const int Keep = 2;
        private static readonly LinkedList<(string Key, List<Part> Meshes)> Recent = new();
        private static readonly object Gate = new();

        public static List<Part> Get(TrackDescription track, TrackCentreLine line, TrackSetting setting, Func<TrackDescription, TrackCentreLine, TrackSetting, List<Part>> make)
        {
            string key = Key(track, line, setting);
            lock (Gate)
            {
                for (var n = Recent.First; n != null; n = n.Next)
                    if (n.Value.Key == key)
                    {
                        Recent.Remove(n);
                        Recent.AddFirst(n);
                        return n.Value.Meshes;
                    }
            }
            var meshes = make(track, line, setting);
            lock (Gate)
            {
                Recent.AddFirst((key, meshes));
                while (Recent.Count > Keep) Recent.RemoveLast();
            }
            return meshes;
        }

        private static string Key(TrackDescription track, TrackCentreLine line, TrackSetting setting)
        {
            var sb = new StringBuilder(JsonSerializer.Serialize(setting));
            sb.Append('|').Append(track.Width).Append('|').Append(track.Height).Append('|').Append(line.Length);
            var hash = new HashCode();
            for (float d = 0f; d <= line.Length; d += 8f)
            {
                var p = line.Sample(d).Position;
                hash.Add(p.X);
                hash.Add(p.Y);
                hash.Add(p.Z);
            }
            return sb.Append('|').Append(hash.ToHashCode()).ToString();
        }
    }
}
