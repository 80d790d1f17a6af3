using Qinghe.Engine;

// Writes settings as fast as it can; each round stores the same counter under two keys, so a
// reader can tell a torn state from a consistent one.
string path = args[0];
var settings = new StoredSettings(path, new Log());
Console.WriteLine("writing");
Console.Out.Flush();
for (int i = 1; ; i++)
{
    settings.SetInt("counter", i);
    settings.SetString("mirror", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    settings.SetString("padding", new string('x', 2000 + i % 500));
    settings.Flush();
}
