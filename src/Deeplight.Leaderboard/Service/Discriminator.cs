using System.Security.Cryptography;
using System.Text;

namespace Deeplight.Leaderboard.Service;

/// <summary>Six characters that tell apart players who chose the same name; always the same for one player id.</summary>
public static class Discriminator
{
    public const int Length = 6;

    public static string For(string playerId)
        => SecretTokens.Base32(SHA256.HashData(Encoding.UTF8.GetBytes(playerId)))[..Length];
}
