using Deeplight.MixCheck;

// Renders every clip of the game and prints how each one measures; see MixReport.
var report = MixReport.Render();
foreach (var line in report.Lines()) Console.WriteLine(line);
