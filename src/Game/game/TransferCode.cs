using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The code that moves a profile to another machine: the profile's and the device's UUIDs and a 24-bit checksum,
/// written in 56 characters of an alphabet without look-alikes (no I, L, O, U), in groups of four. Mistyped
/// letters that look alike (o/0, i/l/1) are read as meant; any other change fails the checksum.
/// </summary>
public static class TransferCode
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int PayloadBytes = 32;
    private const int ChecksumBytes = 3;
    public const int Length = 56;

    public static string Encode(Guid profile, Guid device)
    {
        Span<byte> bytes = stackalloc byte[PayloadBytes + ChecksumBytes];
        profile.TryWriteBytes(bytes[..16], bigEndian: true, out _);
        device.TryWriteBytes(bytes[16..32], bigEndian: true, out _);
        Checksum(bytes[..PayloadBytes]).CopyTo(bytes[PayloadBytes..]);
        var text = new StringBuilder(Length + Length / 4);
        var bits = 0;
        var buffer = 0;
        foreach (var b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                bits -= 5;
                Append(text, Alphabet[(buffer >> bits) & 31]);
            }
        }
        if (bits > 0)
        {
            Append(text, Alphabet[(buffer << (5 - bits)) & 31]);
        }
        return text.ToString();
    }

    /// <summary>The two UUIDs of a code; false (with the reason's localization key) when it is not a whole, valid code.</summary>
    public static bool TryDecode(string? code, out Guid profile, out Guid device, out string errorKey)
    {
        profile = device = Guid.Empty;
        var symbols = new List<int>(Length);
        foreach (var c in code ?? "")
        {
            if (c is '-' or ' ' or '\t' or '\r' or '\n')
            {
                continue;
            }
            var value = Alphabet.IndexOf(Normalize(c));
            if (value < 0)
            {
                errorKey = "transfer.invalidCharacter";
                return false;
            }
            symbols.Add(value);
        }
        if (symbols.Count != Length)
        {
            errorKey = "transfer.wrongLength";
            return false;
        }
        Span<byte> bytes = stackalloc byte[PayloadBytes + ChecksumBytes];
        var bits = 0;
        var buffer = 0;
        var index = 0;
        foreach (var s in symbols)
        {
            buffer = (buffer << 5) | s;
            bits += 5;
            if (bits >= 8)
            {
                bits -= 8;
                if (index < bytes.Length)
                {
                    bytes[index++] = (byte)(buffer >> bits);
                }
            }
        }
        // The padding bits of the last symbol must be zero, so every code has one spelling.
        if (index != bytes.Length || (buffer & ((1 << bits) - 1)) != 0 || !Checksum(bytes[..PayloadBytes]).SequenceEqual(bytes[PayloadBytes..]))
        {
            errorKey = "transfer.mistyped";
            return false;
        }
        profile = new Guid(bytes[..16], bigEndian: true);
        device = new Guid(bytes[16..32], bigEndian: true);
        if (profile == Guid.Empty || device == Guid.Empty)
        {
            errorKey = "transfer.mistyped";
            return false;
        }
        errorKey = "";
        return true;
    }

    private static byte[] Checksum(ReadOnlySpan<byte> payload) => SHA256.HashData(payload)[..ChecksumBytes];

    private static char Normalize(char c) => char.ToUpperInvariant(c) switch
    {
        'O' => '0',
        'I' or 'L' => '1',
        var u => u,
    };

    private static void Append(StringBuilder text, char c)
    {
        // Groups of four: "ABCD-EFGH-…".
        if (text.Length % 5 == 4)
        {
            text.Append('-');
        }
        text.Append(c);
    }
}
