// Draws the game's icon, a sword on a sky-blue tile, as a 256 x 256 PNG: dotnet run release/icon.cs OUT.png
// publish.sh ships the committed release/trellan.png; rerun this after changing the drawing.
using System.IO.Compression;
using System.Numerics;

// Each pixel averages a Samples by Samples grid, 16 calls of Shade; Size is also the scale of
// Shade's coordinates, which are pixels with y growing downward.
const int Size = 256, Samples = 4;
var pixels = new byte[Size * Size * 4];
var tip = new Vector2(204f, 52f);
var guard = new Vector2(96f, 160f);
var along = Vector2.Normalize(tip - guard);
// Along turned a quarter: along is about (0.71, -0.71), up and to the right, so across is (0.71,
// 0.71), down and to the right.
var across = new Vector2(-along.Y, along.X);

for (int y = 0; y < Size; y++)
for (int x = 0; x < Size; x++)
{
    var sum = Vector4.Zero;
    for (int sy = 0; sy < Samples; sy++)
    for (int sx = 0; sx < Samples; sx++)
        sum += Shade(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples));
    var c = sum / (Samples * Samples);
    int i = (y * Size + x) * 4;
    // Premultiplied while averaging; stored straight.
    float a = c.W;
    // Dividing by alpha keeps edge colours from darkening: with 8 of 16 samples inside the tile, a
    // is 0.5 and the colour sums are halved too. The test avoids 0/0 where no sample hit.
    pixels[i] = Byte(a > 0f ? c.X / a : 0f); pixels[i + 1] = Byte(a > 0f ? c.Y / a : 0f);
    pixels[i + 2] = Byte(a > 0f ? c.Z / a : 0f); pixels[i + 3] = Byte(a);
}
File.WriteAllBytes(args.Length > 0 ? args[0] : "trellan.png", Png(pixels));

// Returns the premultiplied colour at one point. Layers are painted back to front, so the order of
// the tests decides what covers what: the guard bar hides the joint of blade and grip.
Vector4 Shade(Vector2 p)
{
    var colour = Vector4.Zero;
    if (RoundedBox(p, new Vector2(128f), new Vector2(120f), 44f) > 0f) return colour;
    float t = p.Y / Size;
    colour = Over(colour, Rgb(0.36f + 0.2f * (1 - t), 0.72f + 0.1f * (1 - t), 1f));
    // A soft ground band and the blade's shadow.
    if (p.Y > 196f) colour = Over(colour, Rgb(0.48f, 0.82f, 0.38f));
    if (Capsule(p, guard + new Vector2(6f, 8f), tip + new Vector2(6f, 8f), 14f) < 0f) colour = Over(colour, new Vector4(0f, 0f, 0.1f, 0.25f));
    if (Capsule(p, guard, tip, 14f) < 0f) colour = Over(colour, Rgb(0.86f, 0.89f, 0.94f));
    if (Capsule(p, guard + across * 5f, tip + across * 5f - along * 6f, 4f) < 0f) colour = Over(colour, Rgb(1f, 1f, 1f));
    if (Capsule(p, guard - along * 46f, guard, 8f) < 0f) colour = Over(colour, Rgb(0.45f, 0.27f, 0.16f));
    if (Capsule(p, guard - across * 38f, guard + across * 38f, 10f) < 0f) colour = Over(colour, Rgb(1f, 0.78f, 0.16f));
    if (Vector2.Distance(p, guard - along * 56f) < 13f) colour = Over(colour, Rgb(1f, 0.78f, 0.16f));
    return colour;
}

static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);
// Takes a premultiplied under but a straight top, and returns premultiplied, so calls can be
// chained.
static Vector4 Over(Vector4 under, Vector4 top) =>
    new Vector4(top.X * top.W, top.Y * top.W, top.Z * top.W, top.W) + under * (1f - top.W);
// Signed distance to the edge, negative inside. For the tile, p = (248, 128) gives q = (44, -76),
// so 44 + 0 - 44 = 0, exactly on the edge.
static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
{
    var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
}
static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
{
    var ab = b - a;
    // Clamping h to the segment rounds the ends. The points a and b must differ, or this divides
    // zero by zero.
    float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
    return Vector2.Distance(p, a + ab * h) - radius;
}
static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static byte[] Png(byte[] rgba)
{
    var raw = new MemoryStream();
    // Every PNG row starts with a filter byte, 0 for unfiltered.
    for (int y = 0; y < Size; y++) { raw.WriteByte(0); raw.Write(rgba, y * Size * 4, Size * 4); }
    var packed = new MemoryStream();
    // Disposing the stream writes the end of the compressed data, so it must happen before packed
    // is read.
    using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
    var png = new MemoryStream();
    png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
    var header = new byte[13];
    BigEndian(header, 0, Size); BigEndian(header, 4, Size);
    header[8] = 8; header[9] = 6; // 8 bits, RGBA
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", packed.ToArray());
    Chunk(png, "IEND", Array.Empty<byte>());
    return png.ToArray();
}
static void Chunk(Stream s, string type, byte[] data)
{
    // The length counts the data alone, while the checksum covers type and data.
    var length = new byte[4]; BigEndian(length, 0, data.Length); s.Write(length);
    var body = new byte[4 + data.Length];
    for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
    data.CopyTo(body, 4);
    s.Write(body);
    var crc = new byte[4]; BigEndian(crc, 0, (int)Crc32(body)); s.Write(crc);
}
static void BigEndian(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
static uint Crc32(byte[] data)
{
    uint crc = 0xFFFFFFFF;
    foreach (var b in data)
    {
        crc ^= b;
        // Bitwise CRC-32, lowest bit first, as PNG requires.
        for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
    }
    return ~crc;
}
