// Tests name the engine's base type the way game code reads it.
global using Object = Umbrix.Engine.EngineObject;
