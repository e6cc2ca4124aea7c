global using System.Numerics;
global using Pathfire.Engine.Content;
global using Pathfire.Engine.Hosting;
global using Pathfire.Engine.Scenes;
global using Pathfire.Engine.Services;
global using Pathfire.Engine.Spatial;
