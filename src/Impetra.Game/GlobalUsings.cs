// What every folder of the game builds on: the engine, its UI kit, the game's foundation and its save records.
// Subsystem namespaces stay as using lines in the files that need them, so a file still says which layers it reaches.
global using System.Globalization;
global using System.Numerics;
global using Impetra.Engine;
global using Impetra.Engine.UI;
global using Impetra.Game.Foundation;
global using Impetra.Game.Foundation.Save;
